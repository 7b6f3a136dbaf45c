using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// rotate FILE [--out FILE] [--force]: turns a stage a quarter to the right and writes it back (or to --out).
/// Exit 0 when the turned stage's stored solution still fits, 1 when it no longer does, 2 on bad input. A turn
/// that breaks the stored solution writes nothing unless --force is given.
/// </summary>
internal static class RotateVerb
{
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? file = null, outFile = null;
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outFile = args[++i];
            else if (args[i] == "--force") force = true;
            else if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
            else { error.WriteLine($"rotate: unexpected argument {args[i]}"); return 2; }
        }
        if (file == null)
        {
            error.WriteLine("usage: brookhaul-tool rotate FILE [--out FILE] [--force]");
            return 2;
        }

        var serializer = new MapSerializer();
        MapInfoVerB before;
        try
        {
            before = StageXml.ReadFile(file);
            serializer.SetMapInfo(before);
            serializer.TurnRightInfoData();
        }
        catch (StageFormatException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        var turned = (MapInfoVerB)serializer.Info;
        var name = Path.GetFileName(file);

        var problem = StageRotation.SolutionProblemAfterTurn(before, turned, StageClearCheck.SolutionClears);
        if (problem != null && !force)
        {
            error.WriteLine($"{name}: after the turn {problem}; nothing written (--force writes it anyway)");
            return 1;
        }

        try
        {
            serializer.SerializeTo(outFile ?? file);
        }
        catch (Exception e) when (e is StageFormatException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{name}: {e.Message}");
            return 2;
        }
        output.WriteLine($"{name}: turned {before.MapWidth} × {before.MapHeight} to {turned.MapWidth} × {turned.MapHeight}");
        if (problem == null) return 0;
        error.WriteLine($"{name}: after the turn {problem}");
        return 1;
    }
}
