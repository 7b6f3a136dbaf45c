using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Game.Tests.Play;

namespace Brookhaul.Game.Tests.App.Audio;

/// <summary>
/// Every effect of the audio manager's table is asked for by something a player does: the clips the sound
/// device is told to play are written down while stages are drawn, driven, failed and cleared and while the
/// lobby is browsed.
/// </summary>
public sealed class SoundCallSiteTests : IDisposable
{
    /// <summary>The effect operations of the audio manager and the clip each plays.</summary>
    public static readonly string[] TableClips =
    {
        EffectClip.UiBtnClick, EffectClip.LobbyBtnClick, EffectClip.GameClear, EffectClip.GameFail, EffectClip.NextStage,
        EffectClip.TruckReceive, EffectClip.TruckGive, EffectClip.ResourceMix, EffectClip.RoadDraw, EffectClip.DoorSfx,
        EffectClip.GreenBuild, EffectClip.WhiteBuild, EffectClip.YellowBuild, EffectClip.RedBuild, EffectClip.ChapterOpen,
        EffectClip.RobotLandingFire, EffectClip.RobotLandingFireBackward, EffectClip.PatchGrass,
    };

    private readonly RecordingBackend backend = new();

    private AudioManager? listening;

    public void Dispose() => backend.Dispose();

    private void ListenOn(GameHost host)
    {
        var m = listening = AudioManager.Start(host.Services, () => backend, new InMemorySoundSettings(), TinyClips.Bank(), log: new NotedLog());
        m.Clips.Background.Wait();
        for (int i = 0; i < 100; i++) m.Update();
    }

    private HashSet<string> Played()
    {
        var names = new HashSet<string>();
        foreach (var c in backend.Calls)
        {
            var parts = c.Split(' ');
            if (parts[0] == "play" && parts[1] != nameof(AudioChannel.Music)) names.Add(parts[2]);
        }
        return names;
    }

    // Demos that clear stages with houses of every colour and a truck that mixes its water, then the next stage.
    private void ClearByDemo(string stage)
    {
        using var s = HeadlessStage.Named(stage, o => { o.Demo = true; o.Sound = () => listening; }, prepareHost: ListenOn);
        s.Until(() => s.Lines.Contains("demo: clear"), max: 6000);
        s.Frames(120);
        s.Key(Key.Enter);
        s.Frames(5);
    }

    /// <summary>
    /// Shipped stages that between them have houses of every colour, the colour chapter's last ones first, where
    /// water is mixed on the truck: picked from the content, so a regenerated set keeps the test whole.
    /// </summary>
    private static List<string> StagesWithEveryColour()
    {
        var wanted = new HashSet<WaterType> { WaterType.Purple, WaterType.Yellow, WaterType.Red, WaterType.Pure };
        var picked = new List<string>();
        var shipped = Scene.StageWindowRuns.ShippedStages();
        var colourChapter = shipped.Where(s => s.StartsWith("viridian_", StringComparison.Ordinal))
            .OrderByDescending(s => int.Parse(s[(s.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        foreach (var name in colourChapter.Concat(shipped))
        {
            var info = StageXml.ReadFile(Path.Combine(AppContext.BaseDirectory, "content", "Stage", name + ".xml"));
            var colours = info.TileObjects.Where(o => o.ObjectType == TileObjectType.WaterDestination)
                .Select(o => (WaterType)o.GetParam("waterType")).ToHashSet();
            if (!colours.Overlaps(wanted)) continue;
            picked.Add(name);
            wanted.ExceptWith(colours);
            if (wanted.Count == 0) break;
        }
        return picked;
    }

    // A drag of two cells and a play that cannot reach the end.
    private void DrawAndFail(string stage)
    {
        using var s = HeadlessStage.Named(stage, o => o.Sound = () => listening, prepareHost: ListenOn);
        var road = s.Player.Snapshot.StoredRoad;
        s.Drag((road[0].pos.X, road[0].pos.Y), (road[1].pos.X, road[1].pos.Y));
        s.Key(Key.Space);
        s.Until(() => s.Lines.Contains("stage: fail"), max: 6000);
    }

    [Fact]
    public void EveryEffectOfTheTableIsPlayedBySomethingThePlayerDoes()
    {
        foreach (var stage in StagesWithEveryColour()) ClearByDemo(stage);
        DrawAndFail("begin_3");
        using (var app = new AppSandbox(("Alpha", 2, 0), ("Beta", 2, 0)))
        {
            app.ClearStages("Alpha", 0, 1);
            app.Restart();
            ListenOn(app.Host);
            var lobby = LobbyTests.StartInLobby(app);
            lobby.ShowPrevChapter();
            app.Tick(30);
            lobby.LoadStage(lobby.currentCell.Cells[0]);
            app.Tick(2);
        }
        var missing = TableClips.Where(c => !Played().Contains(c)).ToArray();
        Assert.True(missing.Length == 0, "never played: " + string.Join(", ", missing));
    }
}
