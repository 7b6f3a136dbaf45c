using Brookhaul.Content;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// grade FILE...: each stage's difficulty from a complete search of it, one line a stage. Exit 0 when every
/// file was graded, 2 when one could not be read (the others are still graded).
/// </summary>
internal static class GradeVerb
{
    private const string Usage = "usage: brookhaul-tool grade FILE...";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 0)
        {
            error.WriteLine(Usage);
            return 2;
        }
        int code = 0;
        output.WriteLine(StageSummary.Header);
        foreach (var file in args)
        {
            try
            {
                var info = StageXml.ReadFile(file);
                output.WriteLine(StageSummary.Line(info, QuietLog.Run(() => StageGrader.Grade(info))));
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
