using System.CommandLine;
using Brookhaul.Tools.Verbs;

namespace Brookhaul.Tools;

/// <summary>Dispatches the tool's verbs. Each verb lives in its own file under Verbs/ and parses its own arguments.</summary>
internal static class ToolMain
{
    private static readonly (string Name, string Description)[] VerbList =
    {
        ("simulate", "drive the truck over stages and print one JSON line per stage"),
        ("solve", "find or count the clearing roads of a stage"),
        ("check", "play the stored road of every stage in the chapter table"),
        ("rotate", "turn a stage a quarter to the right"),
        ("upgrade", "bring every stage file of a folder to the current form"),
        ("generate", "make a chapter's stages from a seed"),
        ("grade", "grade stages from a complete search of each"),
        ("content-report", "print every chapter's stages with their grades"),
        ("new", "make a new stage from a size, mechanics and difficulty, or from its code"),
    };

    public static int Run(string[] args)
    {
        // The verbs read and write only the files and folders they are given: no data folder, nothing shared with a game.
        if (args.Length == 0 || args[0] is "-h" or "--help" or "-?")
        {
            Help(Console.Out);
            return args.Length == 0 ? VerbLine.BadInput : 0;
        }
        var rest = args[1..];
        var output = Console.Out;
        var error = Console.Error;
        var terminal = ToolTerminal.OfProcess();
        switch (args[0])
        {
            case "simulate": return SimulateVerb.Run(rest, output, error);
            case "rotate": return RotateVerb.Run(rest, output, error);
            case "upgrade": return UpgradeVerb.Run(rest, output, error);
            case "solve": return SolveVerb.Run(rest, output, error, terminal);
            case "check": return CheckVerb.Run(rest, output, error, terminal);
            case "generate": return GenerateVerb.Run(rest, output, error, terminal);
            case "grade": return GradeVerb.Run(rest, output, error);
            case "content-report": return ContentReportVerb.Run(rest, output, error, terminal);
            case "new": return NewVerb.Run(rest, output, error);
        }
        error.WriteLine($"unknown verb: {args[0]}");
        error.WriteLine("brookhaul-tool --help lists the verbs");
        return VerbLine.BadInput;
    }

    // The verbs' list as generated help; each verb's own options are in `brookhaul-tool VERB --help`.
    private static void Help(TextWriter output)
    {
        var root = new RootCommand("The headless tool for Brookhaul's stages: brookhaul-tool VERB --help shows a verb's options.");
        foreach (var (name, description) in VerbList) root.Subcommands.Add(new Command(name, description));
        // Versions are not something the tool tells.
        foreach (var version in root.Options.OfType<VersionOption>().ToList()) root.Options.Remove(version);
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
    }
}
