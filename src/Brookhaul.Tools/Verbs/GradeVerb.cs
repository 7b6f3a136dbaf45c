using System.CommandLine;
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// grade [--seconds S] FILE...: each stage's difficulty from a complete search of it, one line a stage. The search
/// and the solve stop on their step budgets, so a stage grades the same on any machine; with --seconds they also
/// stop after S seconds, and a road count cut short by either ends in "+". Exit 0 when every file was graded, 2 when one could not be read (the others are still graded).
/// </summary>
internal static class GradeVerb
{
    private const string Usage = "usage: brookhaul-tool grade [--seconds S] FILE...";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var files = VerbLine.Named<string[]>("FILE", "the stage files", ArgumentArity.OneOrMore);
        var seconds = VerbLine.SecondsOption(0, "also stop each stage's search after S seconds");
        var command = new Command("grade", "Grades stages from a complete search of each.") { files, seconds };
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Grade(parsed.GetValue(files)!, parsed.GetValue(seconds), output, error));
    }

    private static int Grade(string[] files, double seconds, TextWriter output, TextWriter error)
    {
        TimeSpan? limit = seconds > 0 ? TimeSpan.FromSeconds(seconds) : null;
        int code = 0;
        output.WriteLine(StageSummary.Header);
        foreach (var file in files)
        {
            try
            {
                var info = StageXml.ReadFile(file);
                output.WriteLine(StageSummary.Line(info, QuietLog.Run(() => StageGrader.Grade(info, limit))));
            }
            catch (Exception e) when (e is StageFormatException or ArgumentException)
            {
                error.WriteLine(e.Message);
                code = 2;
            }
        }
        return code;
    }
}
