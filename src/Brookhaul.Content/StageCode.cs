namespace Brookhaul.Content;

/// <summary>
/// A generated stage's code: everything the generator needs to make the same stage again, on any machine. Twelve
/// symbols of base 32 (digits and letters without I, L, O and U), shown in three groups of four: the generator
/// version, ten symbols holding the seed, the size, the mechanics and the difficulty band, and a check symbol
/// (Luhn mod 32) that catches one mistyped symbol and most swapped neighbours. Every version keeps the version
/// first and the check symbol last, so a code from a newer generator is told apart from a mistyped one.
/// </summary>
public sealed record StageCode(int Width, int Height, StageMechanics Mechanics, StageDifficulty Difficulty, uint Seed)
{
    /// <summary>The generator version this build makes stages with; a code of another version makes another stage.</summary>
    public const int CurrentVersion = 1;

    public const int MinSide = 4;
    public const int MaxSide = 10;
    private const int Length = 12;
    private const string Symbols = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public int Version { get; init; } = CurrentVersion;

    /// <summary>The code as shown: "1ABC-DEFG-HJKM".</summary>
    public override string ToString()
    {
        ulong bits = Seed;
        bits |= (ulong)(Width - MinSide) << 32;
        bits |= (ulong)(Height - MinSide) << 35;
        bits |= (ulong)Mechanics << 38;
        bits |= (ulong)Difficulty << 45;
        var plain = new char[Length];
        plain[0] = Symbols[Version];
        for (int i = 10; i >= 1; i--)
        {
            plain[i] = Symbols[(int)(bits & 31)];
            bits >>= 5;
        }
        plain[Length - 1] = Symbols[CheckValue(plain.AsSpan(0, Length - 1))];
        var text = new string(plain);
        return $"{text[..4]}-{text[4..8]}-{text[8..]}";
    }

    /// <summary>The code read from what a player typed, or null with a sentence that says what is wrong.</summary>
    public static StageCode? Parse(string? text, out string? problem)
    {
        problem = null;
        var values = new List<int>(Length);
        foreach (char raw in text ?? "")
        {
            if (raw is '-' or ' ') continue;
            int value = Value(raw);
            if (value < 0)
            {
                problem = $"\"{raw}\" is not a symbol of a stage code; codes are digits and letters, such as 1ABC-DEFG-HJKM";
                return null;
            }
            values.Add(value);
        }
        if (values.Count < 2)
        {
            problem = "a stage code has 12 symbols, such as 1ABC-DEFG-HJKM";
            return null;
        }
        if (!CheckHolds(values))
        {
            problem = "the code's check symbol does not match: a symbol is mistyped";
            return null;
        }
        if (values[0] > CurrentVersion)
        {
            problem = $"this code was made by a newer stage generator (version {values[0]}) than this one (version {CurrentVersion}); update the game to play it";
            return null;
        }
        if (values.Count != Length || values[0] == 0)
        {
            problem = $"a stage code has {Length} symbols, such as 1ABC-DEFG-HJKM, not {values.Count}";
            return null;
        }
        ulong bits = 0;
        for (int i = 1; i <= 10; i++) bits = bits << 5 | (uint)values[i];
        int width = (int)(bits >> 32 & 7) + MinSide, height = (int)(bits >> 35 & 7) + MinSide;
        var mechanics = (StageMechanics)(int)(bits >> 38 & 127);
        int band = (int)(bits >> 45 & 3);
        if (width > MaxSide || height > MaxSide || bits >> 47 != 0)
        {
            problem = "the code holds no stage this generator can make: it is mistyped or damaged";
            return null;
        }
        if (Problem(width, height, mechanics) is { } why)
        {
            problem = "the code holds no stage this generator can make: " + why;
            return null;
        }
        return new StageCode(width, height, mechanics, (StageDifficulty)band, (uint)(bits & uint.MaxValue)) { Version = values[0] };
    }

    /// <summary>Tunnels need a line of cells to pass under beside the road's own turns.</summary>
    public const int TunnelSide = 5;

    /// <summary>Why these parameters make no stage, or null when they do.</summary>
    public static string? Problem(int width, int height, StageMechanics mechanics = StageMechanics.None)
    {
        if (width < MinSide || width > MaxSide || height < MinSide || height > MaxSide)
            return $"a new stage is {MinSide} to {MaxSide} cells a side, not {width} x {height}";
        if ((mechanics & StageMechanics.Tunnel) != 0 && Math.Min(width, height) < TunnelSide)
            return $"a stage with tunnels is at least {TunnelSide} cells a side, not {width} x {height}";
        if ((mechanics & ~StageMechanics.All) != 0) return "the mechanics hold one this generator does not know";
        return null;
    }

    // Crockford's reading: any case, O as zero, I and L as one.
    private static int Value(char c)
    {
        c = char.ToUpperInvariant(c);
        if (c == 'O') return 0;
        if (c is 'I' or 'L') return 1;
        return Symbols.IndexOf(c, StringComparison.Ordinal);
    }

    private static int CheckValue(ReadOnlySpan<char> symbols)
    {
        var values = new List<int>(symbols.Length);
        foreach (var c in symbols) values.Add(Symbols.IndexOf(c, StringComparison.Ordinal));
        return CheckValue(values, values.Count);
    }

    // Luhn mod 32 over the first count values: every second value from the right is doubled, its two base-32 digits summed.
    private static int CheckValue(List<int> values, int count)
    {
        int sum = 0;
        bool twice = true;
        for (int i = count - 1; i >= 0; i--)
        {
            int v = values[i];
            if (twice)
            {
                v *= 2;
                v = v / 32 + v % 32;
            }
            sum += v;
            twice = !twice;
        }
        return (32 - sum % 32) % 32;
    }

    private static bool CheckHolds(List<int> values) => CheckValue(values, values.Count - 1) == values[^1];
}
