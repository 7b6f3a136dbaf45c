using System.CommandLine;
using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// grade [--seconds S] FILE...: each stage's difficulty from a complete search of it, one line a stage. A stage's
/// search stops after S seconds (5 unless given) and its road count then ends in "+", as when the node budget runs
/// out. Exit 0 when every file was graded, 2 when one could not be read (the others are still graded).
/// </summary>
internal static class GradeVerb
{
    public const double DefaultSeconds = 5;

    private const string Usage = "usage: brookhaul-tool grade [--seconds S] FILE...";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var files = VerbLine.Named<string[]>("FILE", "the stage files", ArgumentArity.OneOrMore);
        var seconds = VerbLine.SecondsOption(DefaultSeconds, $"stop each stage's search after S seconds");
        var command = new Command("grade", "Grades stages from a complete search of each.") { files, seconds };
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Grade(parsed.GetValue(files)!, parsed.GetValue(seconds), output, error));
    }

    private static int Grade(string[] files, double seconds, TextWriter output, TextWriter error)
    {
        var limit = TimeSpan.FromSeconds(seconds);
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
