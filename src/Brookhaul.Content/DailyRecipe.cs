namespace Brookhaul.Content;

/// <summary>
/// The stage code of a day: fixed by the date alone, so every server makes the same stage. The week rises from a
/// gentle Monday to a fiendish Sunday, on boards that grow with it; the mechanics turn with the weeks.
/// </summary>
public static class DailyRecipe
{
    /// <summary>Codes tried for one day: other seeds first, then the first mechanic alone.</summary>
    public const int Attempts = 8;

    private static readonly StageDifficulty[] Bands =
    [
        StageDifficulty.Gentle, StageDifficulty.Gentle, StageDifficulty.Fair, StageDifficulty.Fair,
        StageDifficulty.Hard, StageDifficulty.Hard, StageDifficulty.Fiendish,
    ];
    private static readonly int[] Sides = [5, 5, 6, 6, 7, 7, 8];
    private static readonly StageMechanics[] Turn =
    [
        StageMechanics.Ice, StageMechanics.Tunnel, StageMechanics.Boil, StageMechanics.Curve,
        StageMechanics.Trampoline, StageMechanics.Colours, StageMechanics.Oasis,
    ];

    /// <summary>Monday 0 to Sunday 6.</summary>
    public static int DayOfWeek(DateOnly date) => ((int)date.DayOfWeek + 6) % 7;

    /// <summary>The code the day's stage is made from at the given attempt (0 first).</summary>
    public static StageCode For(DateOnly date, int attempt = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(attempt);
        int weekday = DayOfWeek(date);
        long day = date.DayNumber;
        long week = day / 7;
        var first = Turn[(int)((week + weekday) % Turn.Length)];
        // The second half of the week mixes two mechanics.
        var mechanics = weekday >= 4 && attempt < Attempts / 2 ? first | Turn[(int)((week + weekday + 3) % Turn.Length)] : first;
        int side = Sides[weekday];
        uint seed = (uint)(Mix((ulong)day * 16 + (ulong)attempt) & uint.MaxValue);
        return new StageCode(side, side, mechanics, Bands[weekday], seed);
    }

    // SplitMix64's finaliser: a fixed spread of the day number, the same on every runtime.
    private static ulong Mix(ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
