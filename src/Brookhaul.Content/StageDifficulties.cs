namespace Brookhaul.Content;

/// <summary>The difficulty bands as grades and difficulty figures, and their names as typed.</summary>
public static class StageDifficulties
{
    /// <summary>The grades of a band: gentle 1–2, fair 3–4, hard 5–7, fiendish 8–10.</summary>
    public static (int Lowest, int Highest) Grades(StageDifficulty band) => band switch
    {
        StageDifficulty.Gentle => (1, 2),
        StageDifficulty.Fair => (3, 4),
        StageDifficulty.Hard => (5, 7),
        _ => (8, 10),
    };

    /// <summary>The grader's difficulty figures the band takes, both ends included.</summary>
    public static (double Low, double High) Range(StageDifficulty band)
    {
        var (lowest, highest) = Grades(band);
        return (StageGrader.LowestOf(lowest), StageGrader.HighestOf(highest));
    }

    public static string Name(StageDifficulty band) => band.ToString().ToLowerInvariant();

    public static StageDifficulty? Parse(string text) =>
        Enum.TryParse<StageDifficulty>(text, ignoreCase: true, out var band) && Enum.IsDefined(band) && !int.TryParse(text, out _) ? band : null;
}
