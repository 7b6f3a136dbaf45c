using Brookhaul.Core.Editor;
using Brookhaul.Core.Stage;
using Brookhaul.Game.Editor;

namespace Brookhaul.Game.Tests.Editor;

/// <summary>
/// The editor's shared stages against a map server on loopback: answers arrive on a worker and reach the
/// editor only through its once-a-frame pump; a stage fetched opens on the board, a failed fetch changes nothing.
/// </summary>
public sealed class SharedStagesTests : IDisposable
{
    private readonly TestRun run = new();
    private readonly LoopbackServer server = new();
    private readonly MapEditorManager manager;

    public SharedStagesTests() => manager = new MapEditorManager(run.Context, new MapServerAccess(server.Address, "tok"), null);

    public void Dispose()
    {
        manager.Dispose();
        server.Dispose();
        run.Dispose();
    }

    private void PumpUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            manager.Pump();
            Thread.Sleep(5);
        }
        manager.Pump();
    }

    private static string Stage => StageXml.ToText(new MapInfoVerB
    {
        StageName = "x", MapWidth = 4, MapHeight = 2, StartPos = new(0, 0), EndPos = new(3, 0), TruckSize = 2,
    });

    [Fact]
    public void AFetchedStageOpensOnTheBoardUnderItsSharedName()
    {
        server.Body = Stage;
        manager.LoadMapCMS("river-1");
        PumpUntil(() => !manager.SharedBusy);
        Assert.Equal("cms_river-1", manager.Editor.FileName);
        Assert.Equal((4, 2), (manager.Editor.tileMap.Width, manager.Editor.tileMap.Height));
        Assert.Contains("cms_river-1", manager.AllStages.Names);
    }

    [Fact]
    public void AFailedFetchLeavesTheBoardAndTheFolderAlone()
    {
        server.Status = 503;
        server.Body = Stage;
        var before = StageXml.ToText(manager.Editor.Record);
        manager.LoadMapCMS("river-1");
        PumpUntil(() => !manager.SharedBusy);
        Assert.StartsWith("Not fetched", manager.SharedStatus);
        Assert.Equal(before, StageXml.ToText(manager.Editor.Record));
        Assert.False(Directory.Exists(run.Context.StageFolder) && Directory.GetFiles(run.Context.StageFolder).Length > 0);
    }

    [Fact]
    public void TheBrowserListsAPageAndARatingGoesToTheStageCleared()
    {
        server.Body = """{"maps":[{"id":"a1","name":"Loop","author":"kit","width":5,"height":5,"rating":3.5,"ratings":2,"plays":7}]}""";
        manager.Browse(MapContentClient.Sort.Played, 1);
        PumpUntil(() => !manager.SharedBusy);
        Assert.True(manager.SharedMaps.Count == 1, manager.SharedStatus);
        Assert.Equal("a1", manager.SharedMaps[0].Id);

        server.Body = "";
        manager.Editor.FileName = "cms_a1";
        manager.RateStage = "cms_a1";
        manager.Rate(5);
        Assert.Null(manager.RateStage);
        PumpUntil(() => server.Requests.Count == 2 && manager.Editor.Status.StartsWith("Rated", StringComparison.Ordinal));
        // The signed-in player rates (their token says who); no id is typed, and the stage is named as its list named it.
        Assert.Equal("/api/v1/rating?map_id=a1&rating=5&user_id=", server.Requests[1].Target);
        Assert.Equal("Rated \u201cLoop\u201d by kit: 5 \u2605", manager.Editor.Status);
    }
}
