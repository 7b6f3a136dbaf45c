using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Content;

/// <summary>
/// Generates the stages of a planned chapter from one seed, orders them by difficulty (the first stage of the
/// game stays first) and names them, and writes them with the chapter's document.
/// </summary>
public sealed class ChapterGenerator
{
    private const int Retries = 4;

    /// <summary>Stages of the last chapter generated that could not be made.</summary>
    public int Missing { get; private set; }

    /// <summary>
    /// A bound on each slot's time, all its tries together, or null for none. Without it a chapter stops on its
    /// step budgets only and is made the same from the same seed on any machine under any load; a slot that runs
    /// into the bound depends on how busy the machine is, and is counted in <see cref="StoppedByTime"/>.
    /// </summary>
    public TimeSpan? SlotTime { get; init; }

    /// <summary>Slots of the last chapter generated that ran into <see cref="SlotTime"/>.</summary>
    public int StoppedByTime { get; private set; }
    private int stoppedByTime;

    /// <summary>Stages of the last chapter generated that were made under the looser rules of a last try.</summary>
    public int Relaxed { get; private set; }
    private int relaxedCount;

    /// <summary>Candidates tried and why the dropped ones were dropped, for the last chapter generated.</summary>
    public int Attempts { get; private set; }
    public SortedDictionary<string, int> Rejections { get; private set; } = new(StringComparer.Ordinal);

    public List<GeneratedStage> Generate(ContentPlan.Chapter chapter, int count, int seed)
    {
        // Slots depend on nothing but their own seeds, so they are made side by side and gathered in order.
        var made = new GeneratedStage?[count];
        relaxedCount = 0;
        stoppedByTime = 0;
        var generators = new StageGenerator[count];
        var attempts = new int[count];
        Parallel.For(0, count, slot =>
        {
            var generator = generators[slot] = new StageGenerator();
            // The plan's slots run over the chapter's planned length, whatever count is asked for.
            int planSlot = count == chapter.StageCount ? slot : slot * (chapter.StageCount - 1) / Math.Max(1, count - 1);
            var slotClock = System.Diagnostics.Stopwatch.StartNew();
            bool timedOut = false;
            for (int retry = 0; retry < Retries && made[slot] == null; retry++)
            {
                if (SlotTime is { } bound && slotClock.Elapsed >= bound) { timedOut = true; break; }
                int stageSeed = StageSeed(seed, chapter, slot, retry);
                made[slot] = MakeOne(generator, chapter, planSlot, slot, stageSeed, retry);
                attempts[slot] += generator.LastAttempts;
                timedOut |= generator.StoppedByTime;
            }
            if (timedOut) Interlocked.Increment(ref stoppedByTime);
        });
        // Slots still empty get a last try each under looser rules, so no chapter ships short.
        Parallel.For(0, count, slot =>
        {
            int planSlot = count == chapter.StageCount ? slot : slot * (chapter.StageCount - 1) / Math.Max(1, count - 1);
            // The loosest try falls back on the recipes of the slots before this one, which ask for less.
            for (int relaxed = 1; relaxed <= StageRecipe.LastResort && made[slot] == null; relaxed++)
            {
                int level = relaxed, from = Math.Max(0, planSlot - (relaxed - 3 > 0 ? relaxed - 3 : 0));
                made[slot] = MakeOne(generators[slot], chapter, from, slot, StageSeed(seed, chapter, slot, 3 * Retries + relaxed), relaxed - 1, level);
                attempts[slot] += generators[slot].LastAttempts;
                if (made[slot] != null) Interlocked.Increment(ref relaxedCount);
            }
        });
        Relaxed = relaxedCount;
        StoppedByTime = stoppedByTime;

        // A stage that repeats an earlier one of the chapter, turned or mirrored, is made again from other seeds.
        var twins = new StageTwins();
        for (int slot = 0; slot < count; slot++)
        {
            if (made[slot] is not { } stage) continue;
            if (twins.Contains(stage.Info))
            {
                var generator = generators[slot];
                generator.Shipped = twins;
                made[slot] = null;
                for (int retry = Retries; retry < 2 * Retries && made[slot] == null; retry++)
                {
                    int planSlot = count == chapter.StageCount ? slot : slot * (chapter.StageCount - 1) / Math.Max(1, count - 1);
                    made[slot] = MakeOne(generator, chapter, planSlot, slot, StageSeed(seed, chapter, slot, retry), retry - Retries);
                    attempts[slot] += generator.LastAttempts;
                }
                generator.Shipped = null;
            }
            if (made[slot] is { } kept) twins.Add(kept.Info);
        }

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
        // Rising difficulty through the chapter; the teaching stages stay at its head whatever they score.
        stages.Sort((a, b) =>
        {
            bool aFirst = IsTeaching(chapter, a.Slot, count), bFirst = IsTeaching(chapter, b.Slot, count);
            if (aFirst != bFirst) return aFirst ? -1 : 1;
            if (aFirst) return a.Slot.CompareTo(b.Slot);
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

    /// <summary>Candidates one try looks at; the first stage kept is taken.</summary>
    public const int CandidatesPerTry = 5000;

    // Each retry at a large board asks for one a size smaller: a board the search cannot settle in time gives way
    // to one it can, rather than leaving a hole in the chapter. A small board keeps its size, as a smaller one
    // only has less room for the same objects.
    private GeneratedStage? MakeOne(StageGenerator generator, ContentPlan.Chapter chapter, int planSlot, int slot, int stageSeed, int shrink,
        int relaxed = 0, double highest = double.MaxValue)
    {
        var recipe = ContentPlan.Recipe(chapter, planSlot, new Random(stageSeed)) with { Relaxed = relaxed };
        if (shrink > 0 && !recipe.Tutorial && recipe.MaxWidth * recipe.MaxHeight > StageLayout.LargestSmall)
            recipe = recipe with
            {
                MaxWidth = Math.Max(recipe.MinWidth, recipe.MaxWidth - shrink),
                MaxHeight = Math.Max(recipe.MinHeight, recipe.MaxHeight - shrink),
                MinWidth = Math.Max(4, recipe.MinWidth - shrink),
                MinHeight = Math.Max(4, recipe.MinHeight - shrink),
            };
        // The first try at a large board gets half the slot's time, a finale's three quarters: its stages are
        // rarer, and the later tries' smaller boards settle quickly.
        bool large = shrink == 0 && relaxed == 0 && recipe.MaxWidth * recipe.MaxHeight > StageLayout.LargestSmall;
        TimeSpan? share = SlotTime is not { } bound ? null
            : !large ? bound / Retries : planSlot == chapter.StageCount - 1 ? bound * 3 / 4 : bound / 2;
        var (low, high) = ContentPlan.Range(chapter, planSlot);
        return generator.Generate(recipe, stageSeed, chapter.StageName(slot), ContentPlan.Target(chapter, planSlot),
            range: (low, Math.Min(high, highest)), keep: 1, timeLimit: share, candidates: CandidatesPerTry);
    }

    /// <summary>Tries at a teaching stage that has to come out easier, and where their seeds start.</summary>
    private const int RiseTries = 12;
    private const int RiseRetry = 100;

    /// <summary>
    /// Makes a main chapter rise from its head (<see cref="ChapterRise"/>): a teaching stage harder than the stage
    /// after it is made again from other seeds, no harder than that stage, the last teaching stage first. Run once
    /// the chapter's other stages are settled (after <see cref="Balance"/>), as they set the bound. Returns how
    /// many teaching stages were made again; one that finds no easier stage keeps the one it had.
    /// </summary>
    public int Rise(ContentPlan.Chapter chapter, List<GeneratedStage> stages, int seed)
    {
        if (chapter.Prime || stages.Count != chapter.StageCount) return 0;
        int remade = 0;
        var generator = new StageGenerator();
        for (int slot = Math.Min(ContentPlan.TeachingStages, stages.Count - 1) - 1; slot >= 0; slot--)
        {
            int bound = stages[slot + 1].Grade.Grade;
            if (stages[slot].Grade.Grade <= bound) continue;
            var twins = new StageTwins();
            for (int i = 0; i < stages.Count; i++) if (i != slot) twins.Add(stages[i].Info);
            generator.Shipped = twins;
            GeneratedStage? made = null;
            for (int retry = 0; retry < RiseTries && made == null; retry++)
            {
                made = MakeOne(generator, chapter, slot, slot, StageSeed(seed, chapter, slot, RiseRetry + retry), 0,
                    highest: StageGrader.HighestOf(bound));
                Attempts += generator.LastAttempts;
            }
            if (made == null) continue;
            stages[slot] = made;
            remade++;
        }
        return remade;
    }

    /// <summary>
    /// Moves stages between a main chapter and its prime chapter so the prime chapter opens at least as hard as
    /// the main chapter ends: the stages after the main chapter's teaching ones and all the prime stages are
    /// ranked by difficulty together, the easiest stay in (or come to) the main chapter and the hardest go to the
    /// prime one, each chapter keeping its length; both are then named again in play order. Both lists are
    /// changed in place.
    /// </summary>
    public static void Balance(ContentPlan.Chapter main, List<GeneratedStage> mainStages, ContentPlan.Chapter prime,
        List<GeneratedStage> primeStages)
    {
        int head = Math.Min(ContentPlan.TeachingStages, mainStages.Count);
        // The very first stage of the game and the teaching stages keep their places whatever they score.
        var pool = new List<(int Order, GeneratedStage Stage)>();
        for (int i = head; i < mainStages.Count; i++) pool.Add((pool.Count, mainStages[i]));
        foreach (var s in primeStages) pool.Add((pool.Count, s));
        // Ties keep the order the stages had, so a main stage is never pushed behind an equal prime one.
        pool.Sort((a, b) =>
        {
            int c = a.Stage.Grade.Difficulty.CompareTo(b.Stage.Grade.Difficulty);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        int mainRest = mainStages.Count - head;
        mainStages.RemoveRange(head, mainRest);
        primeStages.Clear();
        for (int i = 0; i < pool.Count; i++) (i < mainRest ? mainStages : primeStages).Add(pool[i].Stage);
        for (int i = 0; i < mainStages.Count; i++) mainStages[i].Info.StageName = main.StageName(i);
        for (int i = 0; i < primeStages.Count; i++) primeStages[i].Info.StageName = prime.StageName(i);
    }

    public static int StageSeed(int seed, ContentPlan.Chapter chapter, int slot, int retry) =>
        unchecked(seed * 1_000_003 + (chapter.Index * 2 + (chapter.Prime ? 1 : 0)) * 10_007 + slot * 101 + retry * 7);

    private static bool IsTeaching(ContentPlan.Chapter chapter, int slot, int count) =>
        !chapter.Prime && count == chapter.StageCount && slot < ContentPlan.TeachingStages;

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
