namespace Brookhaul.Content;

/// <summary>
/// Whether a chapter gets harder as it goes: from one stage to the next the grade falls by one at most, each
/// teaching stage is at most the grade of the stage after it, the finale is the chapter's hardest, and no stage
/// after the teaching ones is a corridor (a board with only one road to the end, water or not).
/// </summary>
public static class ChapterRise
{
    /// <summary>What the rule looks at in one stage, in play order.</summary>
    public readonly record struct Step(string Name, int Grade, double Difficulty, bool Corridor);

    /// <summary>Every way the chapter breaks the rule, one sentence each; empty when it rises.</summary>
    public static List<string> Problems(IReadOnlyList<Step> stages, int teaching)
    {
        var problems = new List<string>();
        for (int i = 1; i < stages.Count; i++)
        {
            var (before, now) = (stages[i - 1], stages[i]);
            if (now.Grade < before.Grade - 1)
                problems.Add($"{now.Name} (grade {now.Grade}) falls more than one grade below {before.Name} (grade {before.Grade})");
            if (i - 1 < teaching && before.Grade > now.Grade)
                problems.Add($"teaching stage {before.Name} (grade {before.Grade}) is harder than {now.Name} after it (grade {now.Grade})");
        }
        if (stages.Count > 1)
        {
            var finale = stages[^1];
            for (int i = 0; i < stages.Count - 1; i++)
                if (stages[i].Difficulty > finale.Difficulty || stages[i].Grade > finale.Grade)
                {
                    problems.Add(FormattableString.Invariant(
                        $"the finale {finale.Name} (difficulty {finale.Difficulty:0.0}) is easier than {stages[i].Name} ({stages[i].Difficulty:0.0})"));
                    break;
                }
        }
        for (int i = teaching; i < stages.Count; i++)
            if (stages[i].Corridor) problems.Add($"{stages[i].Name} after the teaching stages is a corridor");
        return problems;
    }

    /// <summary>The rule over generated stages, whose audits are made here.</summary>
    public static List<string> Problems(IReadOnlyList<GeneratedStage> stages, int teaching)
    {
        var steps = new List<Step>(stages.Count);
        foreach (var s in stages)
            steps.Add(new Step(s.Info.StageName, s.Grade.Grade, s.Grade.Difficulty, StageAudit.Of(s.Info).Corridor));
        return Problems(steps, teaching);
    }
}
