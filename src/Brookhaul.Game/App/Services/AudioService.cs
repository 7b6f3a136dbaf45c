using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.App.Audio;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Keeps the run's <see cref="AudioManager"/> going: starts it with the saved switches, hands it a frame
/// every frame, and asks for the loop that belongs to each scene as the scenes change (the lobby's, or the
/// main or prime chapter's in a stage).
/// </summary>
internal sealed class AudioService(GameRun run) : Component
{
    /// <summary>Marks the sound's lines in the game's log.</summary>
    public const string LogPrefix = "audio: ";

    private string lastScene = "";

    public AudioManager? Manager { get; private set; }

    protected override void Awake()
    {
        var context = run.Context;
        Manager = AudioManager.Start(Host?.Services, run.OpenAudio, new PlayerSoundSettings(context), log: new GameEngineLog(LogPrefix));
        // The volumes the player chose on the settings screen.
        var chosen = new GameSettings(context);
        Manager.MusicVolume = chosen.MusicVolume;
        Manager.EffectVolume = chosen.EffectVolume;
    }

    protected override void Update()
    {
        var manager = Manager;
        if (manager == null) return;
        manager.Update();
        var scene = Host?.Scenes.Active?.Name ?? "";
        if (scene == lastScene) return;
        lastScene = scene;
        var track = AudioManager.BgmFor(scene, IsPrimeChapter(run.CatalogueLoader.Catalogue, run.Context.Play.Stage.ChapterName));
        if (track != AudioManager.BGMType.None) manager.PlayBGM(track);
    }

    protected override void OnDestroy()
    {
        Manager?.Dispose();
    }

    /// <summary>A chapter the catalogue has but not as a main chapter is a prime chapter.</summary>
    public static bool IsPrimeChapter(ChapterDataHolder? catalogue, string chapterName) =>
        catalogue is { } c && c.GetChapterData(chapterName) != null && !c.MainChapterNameList.Contains(chapterName);
}
