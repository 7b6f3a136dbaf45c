using System.Security.Cryptography;
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Engine.Scenes;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Game.App.Services;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.Tests.App;

/// <summary>
/// A fresh run of the application in this process: a temporary data folder, a small chapter catalogue of
/// its own, a run context and game run of its own handed to the scenes, and a headless host stepping
/// frames of a fixed length. The run's audio and theme live in its host's services, so sandboxes run side by side.
/// </summary>
internal sealed class AppSandbox : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    public readonly string Root = Directory.CreateTempSubdirectory("brookhaul-app-").FullName;
    public string Data => Path.Combine(Root, "data");
    public string Content { get; private set; }
    public GameHost Host { get; private set; } = new(new GameEngineLog());
    public readonly List<(Log.Level Level, string Text)> Logged = new();
    private readonly IDisposable capture;

    /// <summary>The run now going: its context and the game's share of it.</summary>
    public RunContext Context => Run.Context;
    public GameRun Run { get; private set; } = null!;

    /// <summary>Set before a start: delays the template building of the catalogue loader (to watch start-up wait for it).</summary>
    public Action? LoadTemplates;

    /// <summary>Main chapters as (name, stage count, prime stage count or 0 for none).</summary>
    public AppSandbox(params (string Name, int Stages, int PrimeStages)[] chapters)
    {
        capture = Log.Capture((level, text) => { lock (Logged) Logged.Add((level, text)); });
        Content = Path.Combine(Root, "content");
        if (chapters.Length == 0) chapters = [("Alpha", 3, 2), ("Beta", 2, 0), ("Gamma", 2, 1)];
        WriteCatalogue(chapters);
        Begin();
    }

    /// <summary>A run on the shipped chapters and stages with the real in-game scene.</summary>
    public AppSandbox(bool shipped)
    {
        capture = Log.Capture((level, text) => { lock (Logged) Logged.Add((level, text)); });
        Content = ChapterDataHolder.DefaultContentFolder;
        realStage = shipped;
        Begin();
    }

    private readonly bool realStage;

    private void Begin()
    {
        Directory.CreateDirectory(Data);
        StartRun();
    }

    // A new run over the same folders: nothing of the last one is kept in memory.
    private void StartRun()
    {
        var context = new RunContext { DataFolder = Data, ContentFolder = Content };
        context.Preferences.Store = new PreferenceStore(Data, Key);
        Run = new GameRun(context, () => LoadTemplates?.Invoke());
        RegisterScenes();
    }

    private void RegisterScenes()
    {
        var run = Run;
        if (realStage)
            GameScenes.Register(Host, run, host => Brookhaul.Game.Play.StageLauncher.Register(host, run.Context, new Brookhaul.Game.Play.IngameOptions
            {
                Progress = new Brookhaul.Game.Play.PlayerDataProgress(run.Context),
                Catalogue = () => run.CatalogueLoader.Catalogue,
                Game = run,
            }));
        else
            GameScenes.Register(Host, run, host => host.Scenes.Register(SceneNames.Ingame, () => new TestStageScene(run)));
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
    public ChapterDataHolder LoadCatalogue() => Run.CatalogueLoader.LoadNow(Content);

    /// <summary>Starts loading the catalogue in the background, as the game does before its window opens.</summary>
    public void BeginCatalogue() => Run.CatalogueLoader.Begin(Content);

    /// <summary>Marks stages cleared and saved, as earlier runs would have.</summary>
    public void ClearStages(string chapter, params int[] stages)
    {
        if (Run.CatalogueLoader.Catalogue == null) LoadCatalogue();
        var player = Context.PlayerInfo;
        foreach (var i in stages) player.ClearStage(chapter, i);
        player.SaveAllPlayerData();
    }

    /// <summary>Quits and starts again: the same data folder, nothing kept in memory, a new host.</summary>
    public void Restart()
    {
        Host.Shutdown();
        Context.Dispose();
        Host = new GameHost(new GameEngineLog());
        StartRun();
    }

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Tick(Frame, 1280, 720);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int TickUntil(Func<bool> done, int maxFrames = 600)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Host.Tick(Frame, 1280, 720);
            // The catalogue loads on a worker, which a busy machine may start late: frames spent waiting for
            // it do not count, up to a limit in real time.
            if (!Run.CatalogueLoader.IsLoaded && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(1);
                i--;
            }
        }
        throw new TimeoutException($"not reached in {maxFrames} frames; log:\n{string.Join("\n", Logged.Select(l => l.Text))}");
    }

    public string? ActiveScene => Host.Scenes.Active?.Name;

    public void Dispose()
    {
        Host.Shutdown();
        Context.Dispose();
        capture.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
