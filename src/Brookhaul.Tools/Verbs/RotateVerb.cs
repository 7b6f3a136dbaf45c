using System.CommandLine;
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
    private const string Usage = "usage: brookhaul-tool rotate FILE [--out FILE] [--force]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var file = VerbLine.Named<string>("FILE", "the stage file");
        var outFile = new Option<string>("--out") { Description = "write the turned stage here instead", HelpName = "FILE" };
        var force = new Option<bool>("--force") { Description = "write it even when the stored road no longer fits" };
        var command = new Command("rotate", "Turns a stage a quarter to the right.") { file, outFile, force };
        return VerbLine.Run(command, Usage, args, output, error,
            parsed => Rotate(parsed.GetValue(file)!, parsed.GetValue(outFile), parsed.GetValue(force), output, error));
    }

    private static int Rotate(string file, string? outFile, bool force, TextWriter output, TextWriter error)
    {
        // The stage is read from and written to the files named; the serializer's folders are that file's.
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var serializer = new MapSerializer(folder, folder);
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
