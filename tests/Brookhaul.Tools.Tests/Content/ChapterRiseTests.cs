using Brookhaul.Content;

namespace Brookhaul.Tools.Tests.Content;

public class ChapterRiseTests
{
    // Grades in play order, with difficulties that follow them; a '*' marks a corridor.
    private static List<ChapterRise.Step> Chapter(string grades) =>
        grades.Split(' ').Select((g, i) => new ChapterRise.Step($"s_{i + 1}", int.Parse(g.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(g.TrimEnd('*'), System.Globalization.CultureInfo.InvariantCulture) * 8 + i * 0.1, g.EndsWith('*'))).ToList();

    public static TheoryData<string, int, string?> Cases() => new()
    {
        { "1 1 2 2 3 4", 2, null },
        // A fall of one is a breather, not a break.
        { "1 2 3 2 3 4", 2, null },
        { "1 2 4 2 3 5", 2, "s_4 (grade 2) falls more than one grade below s_3 (grade 4)" },
        { "1 2 1 2 3 4", 2, "teaching stage s_2 (grade 2) is harder than s_3 after it (grade 1)" },
        { "2 1 1 2 3 4", 2, "teaching stage s_1 (grade 2) is harder than s_2 after it (grade 1)" },
        // Without teaching stages a chapter may open with its harder stage, one grade up.
        { "2 1 1 2 3 4", 0, null },
        { "1 2 3 4 5 4", 2, "the finale s_6 (difficulty 32.5) is easier than s_5 (40.4)" },
        // The tutorial is the one corridor, at the head.
        { "1* 2 3 3 4 5", 2, null },
        { "1 2 3* 3 4 5", 2, "s_3 after the teaching stages is a corridor" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void ChapterRisesOrSaysWhereItFalls(string grades, int teaching, string? problem)
    {
        var problems = ChapterRise.Problems(Chapter(grades), teaching);

        if (problem == null) Assert.Empty(problems);
        else Assert.Equal(problem, Assert.Single(problems));
    }
}
