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
        var files = new List<string>();
        double seconds = DefaultSeconds;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && Seconds.TryParse(args[i + 1], out seconds)) i++;
            else if (!args[i].StartsWith("--", StringComparison.Ordinal)) files.Add(args[i]);
            else
            {
                error.WriteLine($"grade: bad argument {args[i]}");
                error.WriteLine(Usage);
                return 2;
            }
        }
        if (files.Count == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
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
