using System.Security.Cryptography;
using System.Text;
using Brookhaul.Content;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Stage;

namespace Brookhaul.Server.Play;

/// <summary>
/// The server's own copy of the stages that ship with the game (the content folder beside the program, or the
/// "content-dir" setting), read once: which stages exist, how the chapters group them, and every board's key
/// under turns and mirrors, so a shipped stage cannot be shared as a player's own.
/// </summary>
public sealed partial class ShippedStages
{
    private readonly Dictionary<string, MapInfoVerB> stages = new(StringComparer.Ordinal);
    private readonly HashSet<string> boardKeys = new(StringComparer.Ordinal);
    private readonly List<string> mainLasts = new();
    private readonly List<string> primeLasts = new();
    private readonly string? firstStage;
    private readonly string? firstPrimeLast;

    public ShippedStages(string contentFolder, ILogger<ShippedStages> log)
    {
        var holder = ChapterDataHolder.LoadAll(contentFolder);
        foreach (var main in holder.MainChapterNameList)
        {
            var chapter = holder.GetChapterData(main);
            var prime = holder.GetPrimeChapterInMainChapter(main);
            if (chapter is { StageCount: > 0 })
            {
                firstStage ??= chapter.Stages[0].Name;
                mainLasts.Add(chapter.Stages[^1].Name);
            }
            if (prime is { StageCount: > 0 })
            {
                primeLasts.Add(prime.Stages[^1].Name);
                if (main == holder.MainChapterNameList[0]) firstPrimeLast = prime.Stages[^1].Name;
            }
            foreach (var c in new[] { chapter, prime })
                foreach (var stage in c?.Stages ?? [])
                    Add(contentFolder, stage.Name, log);
        }
        if (stages.Count == 0) LogNoStages(log, contentFolder);
    }

    private void Add(string contentFolder, string name, ILogger log)
    {
        if (stages.ContainsKey(name)) return;
        try
        {
            var info = StageXml.ReadFile(ContentDocuments.PathOf(contentFolder, "Stage", name));
            stages[name] = info;
            boardKeys.Add(BoardKey(info));
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A stage the server cannot read cannot be verified: clears of it are refused as unknown.
            LogUnreadable(log, name, e.Message);
        }
    }

    public int Count => stages.Count;

    /// <summary>Stages cleared in all for the count achievement.</summary>
    public const int StagesForCount = 77;

    /// <summary>Whether a first clear of the stage can unlock something beyond the count: a chapter's first or last stage.</summary>
    public bool MayEarn(string stage) => stage == firstStage || mainLasts.Contains(stage) || primeLasts.Contains(stage);

    /// <summary>The achievements a clear of the stage can change, with <paramref name="total"/> shipped stages cleared.</summary>
    public HashSet<PlayerData.Achievement> Affected(string stage, long total)
    {
        var affected = new HashSet<PlayerData.Achievement>();
        if (stage == firstStage) affected.Add(PlayerData.Achievement.FirstStage);
        int main = mainLasts.IndexOf(stage);
        if (main is >= 0 and < 5) affected.Add(PlayerData.Achievement.FirstChapter + main);
        if (stage == firstPrimeLast) affected.Add(PlayerData.Achievement.FirstPrimeChapter);
        if (primeLasts.Contains(stage))
        {
            affected.Add(PlayerData.Achievement.ThreePrimeChapters);
            affected.Add(PlayerData.Achievement.FivePrimeChapters);
        }
        if (total >= StagesForCount) affected.Add(PlayerData.Achievement.Stages_77);
        return affected;
    }

    /// <summary>The shipped stage of that name, or null.</summary>
    public MapInfoVerB? Find(string name) => stages.GetValueOrDefault(name);

    /// <summary>Whether a board (turned or mirrored or not) is one of the shipped stages.</summary>
    public bool IsShipped(string boardKey) => boardKeys.Contains(boardKey);

    /// <summary>Hex SHA-256 of the key a board shares with its turns and mirrors.</summary>
    public static string BoardKey(MapInfoBase info) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(StageSymmetry.Canonical(info).Key)));

    /// <summary>
    /// The achievements a set of cleared shipped stages shows, with their progress in percent (100 unlocks):
    /// the ones the game reports from the same clears.
    /// </summary>
    public List<(PlayerData.Achievement Id, double Progress)> Earned(IReadOnlyCollection<string> cleared)
    {
        var set = cleared as ISet<string> ?? new HashSet<string>(cleared, StringComparer.Ordinal);
        var earned = new List<(PlayerData.Achievement, double)>();
        if (firstStage != null && set.Contains(firstStage)) earned.Add((PlayerData.Achievement.FirstStage, 100));
        PlayerData.Achievement[] chapters = [PlayerData.Achievement.FirstChapter, PlayerData.Achievement.SecondChapter,
            PlayerData.Achievement.ThirdChapter, PlayerData.Achievement.FourthChapter, PlayerData.Achievement.FifthChapter];
        for (int i = 0; i < mainLasts.Count && i < chapters.Length; i++)
            if (set.Contains(mainLasts[i])) earned.Add((chapters[i], 100));
        if (firstPrimeLast != null && set.Contains(firstPrimeLast)) earned.Add((PlayerData.Achievement.FirstPrimeChapter, 100));
        int primes = primeLasts.Count(set.Contains);
        if (primes > 0) earned.Add((PlayerData.Achievement.ThreePrimeChapters, Math.Min(100, primes * 100.0 / 3)));
        if (primes > 0) earned.Add((PlayerData.Achievement.FivePrimeChapters, Math.Min(100, primes * 100.0 / 5)));
        int total = set.Count(stages.ContainsKey);
        if (total >= StagesForCount) earned.Add((PlayerData.Achievement.Stages_77, 100));
        return earned;
    }

    /// <summary>The achievements only verified clears unlock; a player's own report of them changes nothing.</summary>
    public static readonly IReadOnlySet<string> CountedFromClears = new HashSet<string>(StringComparer.Ordinal)
    {
        nameof(PlayerData.Achievement.FirstStage), nameof(PlayerData.Achievement.FirstChapter), nameof(PlayerData.Achievement.SecondChapter),
        nameof(PlayerData.Achievement.ThirdChapter), nameof(PlayerData.Achievement.FourthChapter), nameof(PlayerData.Achievement.FifthChapter),
        nameof(PlayerData.Achievement.FirstPrimeChapter), nameof(PlayerData.Achievement.Stages_77),
        nameof(PlayerData.Achievement.ThreePrimeChapters), nameof(PlayerData.Achievement.FivePrimeChapters),
    };

    /// <summary>Every achievement id the game knows.</summary>
    public static readonly IReadOnlySet<string> Known = new HashSet<string>(Enum.GetNames<PlayerData.Achievement>(), StringComparer.Ordinal);

    [LoggerMessage(Level = LogLevel.Warning, Message = "No shipped stages found under {Folder}; clears of shipped stages will be refused")]
    private static partial void LogNoStages(ILogger logger, string folder);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Shipped stage {Name} cannot be read: {Problem}")]
    private static partial void LogUnreadable(ILogger logger, string name, string problem);
}
