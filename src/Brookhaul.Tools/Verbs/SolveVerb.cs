using System.Text.Json;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// solve FILE [--max N] [--budget NODES] [--seconds S]: every clearing road of a stage, up to N (11 unless given),
/// as one JSON object; the search stops after NODES roads or S seconds (5 unless given), whichever comes first, and
/// then says it is not complete. Exit 0 when a road was found, 1 when none, 2 on bad input.
/// </summary>
internal static class SolveVerb
{
    public const int DefaultMax = 11;
    public const double DefaultSeconds = 5;

    private const string Usage = "usage: brookhaul-tool solve FILE [--max N] [--budget NODES] [--seconds S]";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        string? file = null;
        int max = DefaultMax;
        long budget = RoadSearch.DefaultBudget;
        double seconds = DefaultSeconds;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--max" && i + 1 < args.Length && int.TryParse(args[i + 1], out max) && max > 0) i++;
            else if (args[i] == "--budget" && i + 1 < args.Length && long.TryParse(args[i + 1], out budget) && budget > 0) i++;
            else if (args[i] == "--seconds" && i + 1 < args.Length && Seconds.TryParse(args[i + 1], out seconds)) i++;
            else if (file == null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
            else
            {
                error.WriteLine($"solve: bad argument {args[i]}");
                error.WriteLine(Usage);
                return 2;
            }
        }
        if (file == null)
        {
            error.WriteLine(Usage);
            return 2;
        }

        RoadSearch search;
        try
        {
            search = RoadSearch.FromStage(StageXml.ReadFile(file));
        }
        catch (Exception e) when (e is StageFormatException or ArgumentException)
        {
            error.WriteLine(e.Message);
            return 2;
        }
        var found = search.Search(max, budget, timeLimit: TimeSpan.FromSeconds(seconds));
        Write(output, file, found);
        return found.Count > 0 ? 0 : 1;
    }

    private static void Write(TextWriter output, string file, RoadSearchResult found)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            json.WriteStartArray("solutions");
            foreach (var road in found.Solutions)
            {
                json.WriteStartArray();
                foreach (var cell in road)
                {
                    json.WriteStartObject();
                    json.WriteNumber("x", cell.pos.X);
                    json.WriteNumber("y", cell.pos.Y);
                    json.WriteString("dirFrom", cell.dirFrom.ToString());
                    json.WriteString("dirTo", cell.dirTo.ToString());
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
            json.WriteNumber("count", found.Count);
            json.WriteBoolean("complete", found.Complete);
            json.WriteNumber("nodes", found.Nodes);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
