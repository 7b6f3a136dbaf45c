/*
 * Turns command-line text into a stage code, makes a stage from that code and saves it. Run hands
 * the options to FromCode when a code is given and to FromParameters otherwise; both print what is
 * wrong and return null when they refuse the input. Only a code that got through reaches Make,
 * which generates the stage, writes the file and then reports on it. Since both ways in end in a
 * StageCode, a stage made from parameters can be made again from the code printed for it.
 */
using System.CommandLine;
using System.Globalization;
using Brookhaul.Content;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// new --size WxH --mechanics ice,tunnel,... --difficulty gentle|fair|hard|fiendish [--seed N] --out FILE, or
/// new --code CODE --out FILE: makes one stage and writes it, printing what it is and, on the last line, its code.
/// The same code makes the same file on any machine under any load; a seed left out is drawn at random. Exit 0
/// when the stage was written, 1 when no stage could be made for the code, 2 on bad input (a malformed code, a
/// code of a newer generator, a size off the range).
/// </summary>
internal static class NewVerb
{
    private const string Usage = "usage: brookhaul-tool new (--size WxH [--mechanics M,...] --difficulty gentle|fair|hard|fiendish [--seed N] | --code CODE) --out FILE";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var size = new Option<string>("--size") { Description = $"the board, {StageCode.MinSide}x{StageCode.MinSide} to {StageCode.MaxSide}x{StageCode.MaxSide}", HelpName = "WxH" };
        var mechanics = new Option<string>("--mechanics")
        {
            Description = "the mechanics every clearing road uses: " + string.Join(", ", StageMechanicNames.All),
            HelpName = "M,...",
        };
        var difficulty = new Option<string>("--difficulty") { Description = "gentle, fair, hard or fiendish", HelpName = "BAND" };
        var seed = new Option<string>("--seed") { Description = "the seed (0 to 4294967295; drawn at random unless given)", HelpName = "N" };
        var code = new Option<string>("--code") { Description = "make the stage of this code again", HelpName = "CODE" };
        var outFile = new Option<string>("--out") { Description = "the stage file written", HelpName = "FILE", Required = true };
        var command = new Command("new", "Makes a new stage from a size, mechanics and difficulty, or from a stage code.")
            { size, mechanics, difficulty, seed, code, outFile };
        return VerbLine.Run(command, Usage, args, output, error, parsed =>
        {
            // Only a null --code selects the parameters. The ?? chain yields the first of the
            // other options that was given, and FromCode looks only at whether that is null, so
            // any one of them beside --code is refused.
            var made = parsed.GetValue(code) is { } text
                ? FromCode(text, parsed.GetValue(size) ?? parsed.GetValue(mechanics) ?? parsed.GetValue(difficulty) ?? parsed.GetValue(seed), error)
                : FromParameters(parsed.GetValue(size), parsed.GetValue(mechanics), parsed.GetValue(difficulty), parsed.GetValue(seed), error);
            return made == null ? VerbLine.BadInput : Make(made, parsed.GetValue(outFile)!, output, error);
        });
    }

    private static StageCode? FromCode(string text, string? alsoGiven, TextWriter error)
    {
        if (alsoGiven != null)
        {
            error.WriteLine("new: --code makes the stage of the code; it takes no --size, --mechanics, --difficulty or --seed");
            error.WriteLine(Usage);
            return null;
        }
        var parsed = StageCode.Parse(text, out var problem);
        if (parsed == null) error.WriteLine($"new: {text} is not a stage code this generator can make: {problem}");
        return parsed;
    }

    private static StageCode? FromParameters(string? size, string? mechanicsText, string? band, string? seedText, TextWriter error)
    {
        // The first problem found is the one reported: the later checks replace it only while it
        // is still null, so one bad command line gives one message.
        string? problem = null;
        int w = 0, h = 0;
        // The size is checked alone before the mechanics are read, so a board off the range is
        // reported ahead of a misspelt mechanic.
        if (size == null || band == null) problem = "--size and --difficulty are needed (or --code)";
        else if (!TrySize(size, out w, out h)) problem = $"--size takes WxH, such as 6x6, not '{size}'";
        else problem = StageCode.Problem(w, h);

        var mechanics = StageMechanics.None;
        if (problem == null && mechanicsText != null)
        {
            if (StageMechanicNames.Parse(mechanicsText, out var why) is { } set) mechanics = set;
            else problem = why;
        }
        // This second check needs the parsed set, as it judges the size and the mechanics
        // together; without --mechanics it runs with None.
        if (problem == null) problem = StageCode.Problem(w, h, mechanics);
        var difficulty = band == null ? null : StageDifficulties.Parse(band);
        if (problem == null && difficulty == null) problem = $"--difficulty takes gentle, fair, hard or fiendish, not '{band}'";
        uint seed = 0;
        if (problem == null)
        {
            // Four random bytes cover the whole uint range, and they are drawn only once
            // everything else has passed. NumberStyles.None takes bare digits, so "-1", "+5" and
            // the overflowing "4294967296" are all refused.
            if (seedText == null) seed = BitConverter.ToUInt32(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
            else if (!uint.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
                problem = $"--seed takes a whole number from 0 to {uint.MaxValue}, not '{seedText}'";
        }
        if (problem != null)
        {
            error.WriteLine($"new: {problem}");
            error.WriteLine(Usage);
            return null;
        }
        // The difficulty cannot be null here: a missing band or an unknown one has set a problem
        // above, and any problem has already returned.
        return new StageCode(w, h, mechanics, difficulty!.Value, seed);
    }

    private static bool TrySize(string text, out int w, out int h)
    {
        // Both out values must be set before the && chain can stop early. "6x8" gives 6 and 8,
        // "6x" fails on its empty second part and "6x6x6" on having three. The range is left to
        // StageCode.Problem.
        w = h = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h);
    }

    private static int Make(StageCode code, string file, TextWriter output, TextWriter error)
    {
        var result = QuietLog.Run(() => new NewStage().Make(code));
        if (result == null)
        {
            error.WriteLine($"new: no stage could be made for {code} ({Describe(code)}); another seed or fewer mechanics may do");
            return 1;
        }
        try
        {
            // The file is written before anything goes to output, so a failed write never leaves a
            // stage line or a code there.
            StageXml.WriteFile(result.Info, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StageFormatException)
        {
            error.WriteLine($"new: cannot write {file}: {e.Message}");
            return 2;
        }
        var g = result.Grade;
        var (lowest, highest) = StageDifficulties.Grades(code.Difficulty);
        // Both ends of the band count as inside it. A grade outside still leaves the stage written
        // and the exit code 0; only this note tells the user.
        string inBand = g.Grade >= lowest && g.Grade <= highest ? "" : $" (the nearest it came to {StageDifficulties.Name(code.Difficulty)})";
        output.WriteLine(FormattableString.Invariant(
            $"{result.Info.StageName}: {Describe(code)}, grade {g.Grade}{inBand}, difficulty {g.Difficulty:0.0}, {g.Roads} clearing road of {g.RoadLength} cells"));
        output.WriteLine(code.ToString());
        return 0;
    }

    private static string Describe(StageCode code) =>
        $"{code.Width}x{code.Height} {StageMechanicNames.Format(code.Mechanics)} {StageDifficulties.Name(code.Difficulty)}";
}
