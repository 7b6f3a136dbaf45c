using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Nodes;
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.App;

/// <summary>
/// Keeps the run's <see cref="AudioManager"/> going: starts it with the saved switches, hands it a frame
/// every frame, and asks for the loop that belongs to each scene as the scenes change (the lobby's, or the
/// main or prime chapter's in a stage).
/// </summary>
public sealed class AudioService : Component
{
    /// <summary>Opens the sound device; the game sets the real one, tests and headless runs stay silent.</summary>
    public static Func<IAudioBackend> OpenBackend = static () => new SilentAudioBackend();

    /// <summary>Marks the sound's lines in the game's log.</summary>
    public const string LogPrefix = "audio: ";

    private string lastScene = "";

    public AudioManager? Manager { get; private set; }

    protected override void Awake()
    {
        Manager = AudioManager.Start(OpenBackend, new PlayerSoundSettings(), log: new GameEngineLog(LogPrefix));
    }

    protected override void Update()
    {
        var manager = Manager;
        if (manager == null) return;
        manager.Update();
        var scene = Host?.Scenes.Active?.Name ?? "";
        if (scene == lastScene) return;
        lastScene = scene;
        var track = AudioManager.BgmFor(scene, IsPrimeChapter(GlobalVariables.SelectedChapterName));
        if (track != AudioManager.BGMType.None) manager.PlayBGM(track);
    }

    protected override void OnDestroy() => Manager?.Dispose();

    /// <summary>A chapter the catalogue has but not as a main chapter is a prime chapter.</summary>
    public static bool IsPrimeChapter(string chapterName) =>
        CatalogueLoader.Catalogue is { } c && c.GetChapterData(chapterName) != null && !c.MainChapterNameList.Contains(chapterName);
}
