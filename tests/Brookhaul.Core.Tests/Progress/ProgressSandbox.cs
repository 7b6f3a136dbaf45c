using System.Security.Cryptography;
using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Progress;

/// <summary>
/// A run of the progress record on a fresh temporary data folder with a test catalogue. <see cref="Restart"/> acts like quitting and starting the game again.
/// </summary>
public sealed class ProgressSandbox : IDisposable
{
    public static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    public readonly TempFolder Folder = new();
    public readonly IChapterCatalogue Catalogue;
    public readonly RecordingReports Reports = new();
    public readonly List<(Log.Level Level, string Text)> Logged = [];
    private readonly IDisposable capture;

    public ProgressSandbox(IChapterCatalogue? catalogue = null)
    {
        Catalogue = catalogue ?? FakeCatalogue.Standard();
        capture = Log.Capture((level, text) => { lock (Logged) Logged.Add((level, text)); });
        Restart();
    }

    /// <summary>The run now going.</summary>
    public RunContext Run { get; private set; } = null!;

    public PlayerData Player => Run.PlayerInfo;

    /// <summary>Forgets everything held in memory and opens the store from disk again.</summary>
    public void Restart()
    {
        Run?.Dispose();
        Run = new RunContext { DataFolder = Folder.Path, Chapters = Catalogue, Reports = Reports };
        Run.Preferences.Store = new PreferenceStore(Folder.Path, Key);
    }

    public string StageName(string chapter, int index) => Catalogue.GetStageNames(chapter)![index];

    public void Dispose()
    {
        Run.Dispose();
        capture.Dispose();
        Folder.Dispose();
    }
}

/// <summary>A catalogue built in the test: main chapters in order, each with its stages and maybe a prime chapter.</summary>
public sealed class FakeCatalogue : IChapterCatalogue
{
    private readonly List<string> mains = [];
    private readonly Dictionary<string, string> primes = [];
    private readonly Dictionary<string, List<string>> stages = [];

    public IReadOnlyList<string> MainChapterNameList => mains;
    public IReadOnlyDictionary<string, string> PrimeChapterNameDic => primes;
    public IReadOnlyList<string>? GetStageNames(string chapterName) => stages.GetValueOrDefault(chapterName);

    public FakeCatalogue Main(string name, int stageCount, string? prime = null, int primeStages = 0)
    {
        mains.Add(name);
        stages[name] = [.. Enumerable.Range(1, stageCount).Select(i => $"{name}_{i}")];
        if (prime != null)
        {
            primes[name] = prime;
            stages[prime] = [.. Enumerable.Range(1, primeStages).Select(i => $"{prime}_{i}")];
        }
        return this;
    }

    /// <summary>A main chapter whose stages are named as given.</summary>
    public FakeCatalogue Named(string name, params string[] stageNames)
    {
        mains.Add(name);
        stages[name] = [.. stageNames];
        return this;
    }

    /// <summary>A: 3 stages with prime PA (2); B: 2 stages, no prime; C: 2 stages with prime PC (2).</summary>
    public static FakeCatalogue Standard() => new FakeCatalogue().Main("A", 3, "PA", 2).Main("B", 2).Main("C", 2, "PC", 2);

}

public sealed class RecordingReports : IPlayerDataReports
{
    public readonly List<string> Events = [];

    public void StageCleared(bool firstTime, string chapterName, int stage, bool isPrime) =>
        Events.Add($"StageCleared {firstTime} {chapterName} {stage} {isPrime}");
    public void PrimeCleared(int primeChapter, int cleared) => Events.Add($"PrimeCleared {primeChapter} {cleared}");
    public void ReportAchievement(PlayerData.Achievement achievement, float progress) =>
        Events.Add(FormattableString.Invariant($"Achievement {achievement} {progress:0.##}"));
    public void TotalStageCleared(int stages) => Events.Add($"Total {stages}");
    public void SaveGame(IReadOnlyList<string> keys) => Events.Add("SaveGame " + string.Join(",", keys));
    public void ClearedWithRoad(string stageName, IReadOnlyList<GridPos> road) => Events.Add($"ClearedWithRoad {stageName} {road.Count}");
}
