using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Generates the stages of a planned chapter from one seed, orders them by difficulty (the first stage of the
/// game stays first) and names them, and writes them with the chapter's document.
/// </summary>
public sealed class ChapterGenerator
{
    private const int Retries = 10;

    /// <summary>Stages of the last chapter generated that could not be made.</summary>
    public int Missing { get; private set; }

    /// <summary>Candidates tried and why the dropped ones were dropped, for the last chapter generated.</summary>
    public int Attempts { get; private set; }
    public SortedDictionary<string, int> Rejections { get; private set; } = new(StringComparer.Ordinal);

    public List<GeneratedStage> Generate(ContentPlan.Chapter chapter, int count, int seed)
    {
        // Slots depend on nothing but their own seeds, so they are made side by side and gathered in order.
        var made = new GeneratedStage?[count];
        var generators = new StageGenerator[count];
        var attempts = new int[count];
        Parallel.For(0, count, slot =>
        {
            var generator = generators[slot] = new StageGenerator();
            // The plan's slots run over the chapter's planned length, whatever count is asked for.
            int planSlot = count == chapter.StageCount ? slot : slot * (chapter.StageCount - 1) / Math.Max(1, count - 1);
            for (int retry = 0; retry < Retries && made[slot] == null; retry++)
            {
                int stageSeed = StageSeed(seed, chapter, slot, retry);
                var recipe = ContentPlan.Recipe(chapter, planSlot, new Random(stageSeed));
                made[slot] = generator.Generate(recipe, stageSeed, chapter.StageName(slot), ContentPlan.Target(chapter, planSlot));
                attempts[slot] += generator.LastAttempts;
            }
        });

        var stages = new List<(int Slot, GeneratedStage Stage)>();
        Missing = 0;
        Attempts = 0;
        Rejections = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int slot = 0; slot < count; slot++)
        {
            if (made[slot] is { } stage) stages.Add((slot, stage));
            else Missing++;
            Attempts += attempts[slot];
            foreach (var entry in generators[slot].Rejections)
                Rejections[entry.Key] = Rejections.TryGetValue(entry.Key, out var n) ? n + entry.Value : entry.Value;
        }
        // Rising difficulty through the chapter; the first stage of the game is the tutorial whatever it scores.
        stages.Sort((a, b) =>
        {
            bool aFirst = IsTutorial(chapter, a.Slot), bFirst = IsTutorial(chapter, b.Slot);
            if (aFirst != bFirst) return aFirst ? -1 : 1;
            int c = a.Stage.Grade.Difficulty.CompareTo(b.Stage.Grade.Difficulty);
            return c != 0 ? c : a.Slot.CompareTo(b.Slot);
        });
        var result = new List<GeneratedStage>(stages.Count);
        for (int i = 0; i < stages.Count; i++)
        {
            stages[i].Stage.Info.StageName = chapter.StageName(i);
            result.Add(stages[i].Stage);
        }
        return result;
    }

    public static int StageSeed(int seed, ContentPlan.Chapter chapter, int slot, int retry) =>
        unchecked(seed * 1_000_003 + (chapter.Index * 2 + (chapter.Prime ? 1 : 0)) * 10_007 + slot * 101 + retry * 7);

    private static bool IsTutorial(ContentPlan.Chapter chapter, int slot) => chapter.Index == 0 && !chapter.Prime && slot == 0;

    /// <summary>Writes the stages under Stage/ and the chapter document under ChapterData/ of the folder.</summary>
    public static void Write(ContentPlan.Chapter chapter, IReadOnlyList<GeneratedStage> stages, string contentFolder)
    {
        var stageFolder = Path.Combine(contentFolder, "Stage");
        Directory.CreateDirectory(stageFolder);
        var document = new ChapterData
        {
            ChapterFileName = chapter.FileName,
            ChapterNickname = chapter.Nickname,
            PrimeChapterFileName = chapter.PrimeFileName,
            ImageName = chapter.Prime ? chapter.FileName[..^"_Prime".Length] : chapter.FileName,
            ThemeName = chapter.Prime ? chapter.Nickname[..^" Prime".Length] : chapter.Nickname,
        };
        foreach (var stage in stages)
        {
            StageXml.WriteFile(stage.Info, Path.Combine(stageFolder, stage.Info.StageName + ".xml"));
            document.Stages.Add(new StageInData(stage.Info.StageName, 1));
        }
        document.Serialize(chapter.FileName, contentFolder);
    }
}
