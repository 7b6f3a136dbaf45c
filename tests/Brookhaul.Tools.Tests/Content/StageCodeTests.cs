/*
 * Checks the text form of a stage code: that it reads back as the same code, that typing errors
 * are refused, and that each refusal says why. Parse carries both answers, returning null and
 * setting the problem text when it refuses. WithCheck builds damaged codes whose check symbol
 * still fits, so that the later rules get their turn. The last test stands apart and checks that
 * the difficulty bands agree with the grader.
 */
using Brookhaul.Content;

namespace Brookhaul.Tools.Tests.Content;

public class StageCodeTests
{
    /// <summary>
    /// The 32 symbols in order of value, from 0 up to Z for 31; I, L, O and U are left out.
    /// </summary>
    private const string Symbols = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    /// <summary>
    /// The last arguments include 0, the largest uint and the top bit alone, where a narrowing or a
    /// sign slip would show.
    /// </summary>
    public static TheoryData<StageCode> Codes() => new()
    {
        new StageCode(4, 4, StageMechanics.None, StageDifficulty.Gentle, 0),
        new StageCode(10, 10, StageMechanics.All, StageDifficulty.Fiendish, uint.MaxValue),
        new StageCode(6, 6, StageMechanics.Ice | StageMechanics.Tunnel, StageDifficulty.Fair, 12345),
        new StageCode(5, 9, StageMechanics.Oasis | StageMechanics.Boil, StageDifficulty.Hard, 1u << 31),
    };

    [Theory, MemberData(nameof(Codes))]
    public void CodeReadsBackAsWhatItWasMadeFrom(StageCode code)
    {
        var text = code.ToString();

        // The leading 1 is the version, and the three groups make 12 symbols.
        Assert.Matches("^1[0-9A-Z]{3}-[0-9A-Z]{4}-[0-9A-Z]{4}$", text);
        Assert.Equal(code, StageCode.Parse(text, out var problem));
        Assert.Null(problem);
        // Typed by hand: lower case, without dashes, O for zero and l for one.
        var typed = text.Replace("-", " ", StringComparison.Ordinal).ToLowerInvariant().Replace('0', 'o').Replace('1', 'l');
        Assert.Equal(code, StageCode.Parse(typed, out _));
    }

    [Fact]
    public void EveryMistypedSymbolAndMostSwappedNeighboursAreCaught()
    {
        var plain = new StageCode(7, 6, StageMechanics.Curve | StageMechanics.Colours, StageDifficulty.Hard, 987654321).ToString().Replace("-", "", StringComparison.Ordinal);
        for (int i = 0; i < plain.Length; i++)
            foreach (var c in Symbols)
            {
                // Putting the same symbol back gives the valid code, so 31 typos remain for each
                // place.
                if (c == plain[i]) continue;
                var typo = plain[..i] + c + plain[(i + 1)..];
                Assert.Null(StageCode.Parse(typo, out var problem));
                Assert.NotNull(problem);
            }
        int swaps = 0, caught = 0;
        for (int i = 0; i + 1 < plain.Length; i++)
        {
            // Swapping two equal symbols changes nothing, so there is no error to catch.
            if (plain[i] == plain[i + 1]) continue;
            swaps++;
            if (StageCode.Parse(plain[..i] + plain[i + 1] + plain[i] + plain[(i + 2)..], out _) == null) caught++;
        }
        // One swap may slip through. Twelve symbols have 11 neighbouring pairs, so at most 11
        // swaps are tried.
        Assert.True(caught >= swaps - 1, $"{caught} of {swaps} swaps caught");
    }

    public static TheoryData<string, string> Refused()
    {
        var good = new StageCode(6, 6, StageMechanics.Ice, StageDifficulty.Fair, 42).ToString();
        var plain = good.Replace("-", "", StringComparison.Ordinal);
        // Cutting with [1..^1] drops the version and check symbols, so a row can put in another
        // version and let WithCheck close it. The row using % 32 moves the last symbol on by one,
        // Z wrapping to 0, so it cannot match. The version 31 row is 14 symbols long, yet the
        // answer must name the version, not the length.
        return new TheoryData<string, string>
        {
            { "", "12 symbols" },
            { "1ABC-DEFG", "check symbol" },
            { good.Replace('-', '!'), "is not a symbol" },
            { good[..^1] + Symbols[(Symbols.IndexOf(good[^1], StringComparison.Ordinal) + 1) % 32], "check symbol does not match" },
            { WithCheck("2" + plain[1..^1]), "newer stage generator (version 2)" },
            { WithCheck("Z" + plain[1..^1] + "00"), "newer stage generator (version 31)" },
            { WithCheck(plain[..^1] + "0"), "12 symbols" },
            { WithCheck("0" + plain[1..^1]), "12 symbols" },
            // A side past 10 and the spare bits set.
            { WithCheck("1" + "Z" + plain[2..^1]), "mistyped or damaged" },
            // Tunnels on a 4 x 4 board.
            { new StageCode(4, 4, StageMechanics.None, StageDifficulty.Fair, 1).ToString() is var small
                ? WithCheck(small.Replace("-", "", StringComparison.Ordinal)[..^1].Remove(2, 1).Insert(2, "8")) : "", "tunnels" },
        };
    }

    [Theory, MemberData(nameof(Refused))]
    public void BadCodeIsRefusedInWords(string text, string said)
    {
        Assert.Null(StageCode.Parse(text, out var problem));
        Assert.Contains(said, problem);
    }

    [Fact]
    public void DifficultyBandsTileTheGradesWithoutGapOrOverlap()
    {
        // Starting below zero lets the first band begin at 0.
        double last = -1;
        // GetValues returns the bands by numeric value, so their values must rise with difficulty
        // for the check on last to hold.
        foreach (var band in Enum.GetValues<StageDifficulty>())
        {
            var (low, high) = StageDifficulties.Range(band);
            var (lowest, highest) = StageDifficulties.Grades(band);
            Assert.Equal(lowest, StageGrader.GradeOf(low));
            // A top above 1000 is cut to 1000 before it is graded.
            Assert.Equal(highest, StageGrader.GradeOf(Math.Min(high, 1000)));
            Assert.True(low > last);
            last = high;
        }
    }

    // The symbols with the check symbol that makes them a code, for codes the generator would never write.
    private static string WithCheck(string body)
    {
        // Takes the first symbol for which Parse succeeds or complains of something other than the
        // check symbol. It goes by the wording, so that phrase in Parse's messages must stay.
        foreach (var c in Symbols)
            if (StageCode.Parse(body + c, out var problem) != null || problem?.Contains("check symbol", StringComparison.Ordinal) != true) return body + c;
        throw new InvalidOperationException("no check symbol fits");
    }
}
