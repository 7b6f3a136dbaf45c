using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Rules;

namespace Brookhaul.Tools;

/// <summary>Dispatches the tool's verbs. Each verb lives in its own file under Verbs/.</summary>
internal static class ToolMain
{
    public static int Run(string[] args)
    {
        // The tool's own run: the shipped content, the user's data folder, nothing shared with a game.
        using var run = new RunContext { DataFolder = DataFolder.DefaultPath() };
        using var scope = run.Use();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: brookhaul-tool <verb> [args]");
            Console.WriteLine("verbs: simulate, solve, check, rotate, upgrade, generate, grade, content-report");
            return args.Length == 0 ? 2 : 0;
        }
        var rest = args[1..];
        switch (args[0])
        {
            case "simulate": return Verbs.SimulateVerb.Run(rest, Console.Out, Console.Error);
            case "rotate": return Verbs.RotateVerb.Run(rest, Console.Out, Console.Error);
            case "upgrade": return Verbs.UpgradeVerb.Run(rest, Console.Out, Console.Error);
            case "solve": return Verbs.SolveVerb.Run(rest, Console.Out, Console.Error);
            case "check": return Verbs.CheckVerb.Run(rest, Console.Out, Console.Error);
            case "generate": return Verbs.GenerateVerb.Run(rest, Console.Out, Console.Error);
            case "grade": return Verbs.GradeVerb.Run(rest, Console.Out, Console.Error);
            case "content-report": return Verbs.ContentReportVerb.Run(rest, Console.Out, Console.Error);
        }
        Console.Error.WriteLine($"unknown verb: {args[0]}");
        return 2;
    }
}
