namespace Brookhaul.Content;

/// <summary>How hard a stage is: the solver's rounds and guesses, with the road count and the stored road's drive.</summary>
public sealed record StageGrade
{
    /// <summary>Roads the search laid before it met the first clearing one.</summary>
    public long NodesToFirst { get; init; }
    /// <summary>Clearing roads, counted up to <see cref="StageGrader.RoadCountLimit"/>.</summary>
    public int Roads { get; init; }
    /// <summary>The search looked at every road (or stopped at the count limit).</summary>
    public bool Complete { get; init; }
    /// <summary>Cells the truck drives onto on the stored road: objects it drives over and the end outer cell included.</summary>
    public int RoadLength { get; init; }
    /// <summary>Objects other than obstacles that the stored road makes no use of.</summary>
    public int Decoys { get; init; }
    public StageFeature Used { get; init; }
    /// <summary>Rounds of forced deductions the solver made, all guesses included.</summary>
    public int Rounds { get; init; }
    /// <summary>Guesses it took when the deductions stalled, and how many of them it had to take back.</summary>
    public int Guesses { get; init; }
    public int BadGuesses { get; init; }
    /// <summary>The difficulty on an open scale, rounded to a tenth so it reads the same everywhere.</summary>
    public double Difficulty { get; init; }
    /// <summary>1 (first steps) to 10 (hardest).</summary>
    public int Grade { get; init; }
}
