/*
 * Checks the new verb in both directions: parameters give a stage file and a printed code, and the
 * code gives the same file again. Run captures exit code, output and error under the shared log
 * lock. The last line of output is the code, and the tests rely on that position to pick it up.
 * Refusals are driven from one table of arguments and expected words, and must leave no file
 * behind.
 */
using Brookhaul.Content;
using Brookhaul.Core.Board;
using Brookhaul.Core.Stage;
using Brookhaul.Tools.Verbs;

namespace Brookhaul.Tools.Tests.Verbs;

/// <summary>The new verb as a player's code travels: made from parameters, printed, made again from the code.</summary>
public class NewVerbTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Quietly.Run(() => NewVerb.Run(args, output, error));
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void NewStagePrintsItsCodeLastAndTheCodeMakesTheSameFile()
    {
        using var folder = new TempFolder();
        var first = folder.File("first.xml");
        var again = folder.File("again.xml");

        var made = Run("--size", "6x6", "--mechanics", "ice,tunnel", "--difficulty", "fair", "--seed", "31", "--out", first);
        var code = made.Out.TrimEnd().Split('\n')[^1].Trim();
        // Passed in lower case on purpose: a code typed by hand must be read whatever its case.
        var remade = Run("--code", code.ToLowerInvariant(), "--out", again);

        Assert.Equal((0, ""), (made.Code, made.Err));
        // The code is also built directly from the same size, mechanics, difficulty and seed, so a
        // changed mapping from options to code fails here even if the round trip still works.
        Assert.Equal(new StageCode(6, 6, StageMechanics.Ice | StageMechanics.Tunnel, StageDifficulty.Fair, 31).ToString(), code);
        Assert.Equal(0, remade.Code);
        // Bytes rather than text, so a difference in encoding or line endings would fail as well.
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(again));
        var map = new TileMap();
        map.Load(StageXml.ReadFile(first));
        Assert.True(map.CanBeCleared());
    }

    [Fact]
    public void WithoutASeedEachRunMakesItsOwnCode()
    {
        using var folder = new TempFolder();

        var a = Run("--size", "4x4", "--difficulty", "gentle", "--out", folder.File("a.xml"));
        var b = Run("--size", "4x4", "--difficulty", "gentle", "--out", folder.File("b.xml"));

        Assert.Equal((0, 0), (a.Code, b.Code));
        // Size and difficulty are the same in both runs, so only the seed can make the codes
        // differ.
        Assert.NotEqual(a.Out.TrimEnd().Split('\n')[^1], b.Out.TrimEnd().Split('\n')[^1]);
    }

    /// <summary>
    /// Each row pairs arguments with words the error must contain, so that a refusal for some other
    /// reason does not pass. A 4x4 board by itself is accepted in the test above, so the tunnel row
    /// must be refused over its tunnels.
    /// </summary>
    public static TheoryData<string[], string> BadInput() => new()
    {
        { ["--code", "1ABC-DEFG-HJKM"], "check symbol" },
        { ["--code", Newer()], "newer stage generator" },
        { ["--code", "1ABC-DEF!-HJKM"], "is not a symbol" },
        { ["--code", new StageCode(5, 5, StageMechanics.None, StageDifficulty.Fair, 1).ToString(), "--seed", "3"], "takes no --size" },
        { ["--size", "11x4", "--difficulty", "fair"], "4 to 10 cells a side" },
        { ["--size", "six", "--difficulty", "fair"], "--size takes WxH" },
        { ["--size", "4x4", "--mechanics", "tunnel", "--difficulty", "fair"], "tunnels" },
        { ["--size", "5x5", "--mechanics", "lava", "--difficulty", "fair"], "\"lava\" is not a mechanic" },
        { ["--size", "5x5", "--difficulty", "brutal"], "gentle, fair, hard or fiendish" },
        { ["--size", "5x5", "--difficulty", "fair", "--seed", "-1"], "--seed takes a whole number" },
        { ["--size", "5x5"], "--size and --difficulty are needed" },
    };

    // A code as a later generator might write it: version 2, its check symbol right.
    private static string Newer()
    {
        // Strips the hyphens, cuts the first and last symbols and puts "2" in front: a code
        // 1ABC-DEFG-HJKM would become 2ABCDEFGHJK, which lacks only its check symbol.
        var body = "2" + new StageCode(5, 5, StageMechanics.None, StageDifficulty.Fair, 1).ToString().Replace("-", "", StringComparison.Ordinal)[1..^1];
        // Tries the 32 symbols (digits and letters without I, L, O and U) until Parse complains of
        // a newer generator and not of something else, so the check sum need not be repeated here.
        foreach (var c in "0123456789ABCDEFGHJKMNPQRSTVWXYZ")
            if (StageCode.Parse(body + c, out var problem) == null && problem!.Contains("newer", StringComparison.Ordinal)) return body + c;
        throw new InvalidOperationException("no check symbol fits");
    }

    [Theory, MemberData(nameof(BadInput))]
    public void BadInputIsRefusedInWordsAndWritesNothing(string[] args, string said)
    {
        using var folder = new TempFolder();
        var file = folder.File("stage.xml");

        // The output path is added to each row here, which lets the test know where a file would
        // have appeared.
        var (code, output, error) = Run([.. args, "--out", file]);

        Assert.Equal(2, code);
        Assert.Contains(said, error);
        Assert.Equal("", output);
        Assert.False(File.Exists(file));
    }
}
