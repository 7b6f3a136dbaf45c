using System.Security.Cryptography;
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using IsoLobby;
using Quillfen;

namespace Brookhaul.Game.Tests.App;

/// <summary>
/// A fresh run of the application in this process: a temporary data folder, a small chapter catalogue of
/// its own, every run-wide value reset, and a headless host stepping frames of a fixed length.
/// </summary>
public sealed class AppSandbox : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    public readonly string Root = Directory.CreateTempSubdirectory("brookhaul-app-").FullName;
    public string Data => Path.Combine(Root, "data");
    public string Content { get; private set; }
    public GameHost Host { get; private set; } = new(new GameEngineLog());
    public readonly List<(Log.Level Level, string Text)> Logged = new();
    private readonly Action<Log.Level, string>? previousSink = Log.Sink;
    private readonly string previousStageFolder = MapSerializer.DataFolder;

    /// <summary>Main chapters as (name, stage count, prime stage count or 0 for none).</summary>
    public AppSandbox(params (string Name, int Stages, int PrimeStages)[] chapters)
    {
        Content = Path.Combine(Root, "content");
        if (chapters.Length == 0) chapters = [("Alpha", 3, 2), ("Beta", 2, 0), ("Gamma", 2, 1)];
        WriteCatalogue(chapters);
        Begin();
    }

    /// <summary>A run on the shipped chapters and stages with the real in-game scene.</summary>
    public AppSandbox(bool shipped)
    {
        Content = ChapterDataHolder.DefaultContentFolder;
        realStage = shipped;
        Begin();
    }

    private readonly bool realStage;

    private void Begin()
    {
        Log.Sink = (level, text) => { lock (Logged) Logged.Add((level, text)); };
        ResetRunState();
        DataFolder.Use(Data);
        Directory.CreateDirectory(Data);
        UserDataManager.Store = new PreferenceStore(Data, Key);
        RegisterScenes();
    }

    private void RegisterScenes()
    {
        if (realStage)
            GameScenes.Register(Host, host => Brookhaul.Game.Play.StageLauncher.Register(host, new Brookhaul.Game.Play.IngameOptions
            {
                Progress = new Brookhaul.Game.Play.PlayerDataProgress(),
                Catalogue = () => CatalogueLoader.Catalogue,
            }, null));
        else
            GameScenes.Register(Host, static host => host.Scenes.Register(SceneNames.Ingame, static () => new TestStageScene()));
    }

    private void WriteCatalogue((string Name, int Stages, int PrimeStages)[] chapters)
    {
        var table = new ChapterTableData();
        foreach (var (name, stages, primeStages) in chapters)
        {
            table.ChapterList.Add(new ChapterUnlockData(name, 0));
            var chapter = new ChapterData { ChapterFileName = name, ChapterNickname = name };
            for (int i = 0; i < stages; i++) chapter.Stages.Add(new StageInData($"{name.ToLowerInvariant()}_{i + 1}", 1));
            if (primeStages > 0)
            {
                chapter.PrimeChapterFileName = name + "_Prime";
                var prime = new ChapterData { ChapterFileName = name + "_Prime", ChapterNickname = name + " Prime" };
                for (int i = 0; i < primeStages; i++) prime.Stages.Add(new StageInData($"{name.ToLowerInvariant()}_prime_{i + 1}", 1));
                prime.Serialize(prime.ChapterFileName, Content);
            }
            chapter.Serialize(name, Content);
        }
        table.Serialize(ChapterDataHolder.ChapterTableName, Content);
    }

    /// <summary>Loads the catalogue now (the start-up scene then finds it loaded).</summary>
    public ChapterDataHolder LoadCatalogue() => CatalogueLoader.LoadNow(Content);

    /// <summary>Starts loading the catalogue in the background, as the game does before its window opens.</summary>
    public void BeginCatalogue() => CatalogueLoader.Begin(Content);

    /// <summary>Marks stages cleared and saved, as earlier runs would have.</summary>
    public void ClearStages(string chapter, params int[] stages)
    {
        var catalogue = CatalogueLoader.Catalogue ?? LoadCatalogue();
        var player = GlobalVariables.PlayerInfo;
        foreach (var i in stages)
        {
            Lobby.SetStageInfo(chapter, i);
            player.ClearStage(catalogue.GetChapterData(chapter)!.Stages[i].Name);
        }
        player.SaveAllPlayerData();
        GlobalVariables.SelectedChapterName = "";
        GlobalVariables.StageIndex = -1;
    }

    /// <summary>Quits and starts again: the same data folder, nothing kept in memory, a new host.</summary>
    public void Restart()
    {
        Host.Shutdown();
        UserDataManager.Store.Dispose();
        ResetRunState();
        UserDataManager.Store = new PreferenceStore(Data, Key);
        Host = new GameHost(new GameEngineLog());
        RegisterScenes();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Tick(Frame, 1280, 720);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int TickUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Host.Tick(Frame, 1280, 720);
            // The catalogue loads on a worker; give it time to finish between frames.
            if (!CatalogueLoader.IsLoaded) Thread.Sleep(1);
        }
        throw new TimeoutException($"not reached in {maxFrames} frames; log:\n{string.Join("\n", Logged.Select(l => l.Text))}");
    }

    public string? ActiveScene => Host.Scenes.Active?.Name;

    private static void ResetRunState()
    {
        CatalogueLoader.Reset();
        CatalogueLoader.LoadTemplates = null;
        ChapterDataHolder.ClearInstance();
        StageTables.Reset();
        Lobby.TitlePlayed = false;
        Lobby.IsEssentialDataLoaded = false;
        Lobby.sceneOp = null;
        LogoSceneScript.SelectRequestedStage = null;
        AudioManager.Instance?.Dispose();
        SoundManager.Instance?.Destroy();
        AudioService.OpenBackend = static () => new SilentAudioBackend();
        QuillfenSingleton<GPGSManager>.ResetForNewRun();
        QuillfenSingleton<AdMob>.ResetForNewRun();
        QuillfenSingleton<AdChecker>.ResetForNewRun();
        QuillfenSingleton<TimeManager>.ResetForNewRun();
        QuillfenSingleton<ThirdpartyHelper>.ResetForNewRun();
        UserDataManager.ClearHandlers();
        UserData.Clear();
        PlayerData.Unload();
        PlayerData.Catalogue = null;
        PlayerData.Reports = null;
        GlobalVariables.SelectedChapterName = "";
        GlobalVariables.StageIndex = -1;
        GlobalVariables.StageFromLobby = false;
        GlobalVariables.IsFirstTitleInStage = false;
        GlobalVariables.CurrentGameMode = GlobalVariables.GameMode.RealGame;
    }

    public void Dispose()
    {
        Host.Shutdown();
        UserDataManager.Store.Dispose();
        ResetRunState();
        UserDataManager.Store = new PreferenceStore(Data, null);
        DataFolder.Override = null;
        MapSerializer.DataFolder = previousStageFolder;
        Log.Sink = previousSink;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "application run state";
}
