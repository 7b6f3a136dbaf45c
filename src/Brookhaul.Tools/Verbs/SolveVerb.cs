using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Solver;
using Brookhaul.Core.Stage;

namespace Brookhaul.Tools.Verbs;

/// <summary>
/// solve FILE [--max N] [--budget NODES] [--seconds S] [--count-only]: every clearing road of a stage, up to N (11
/// unless given), as one JSON object; the search stops after NODES roads or S seconds (5 unless given), whichever
/// comes first, and then says it is not complete. --count-only keeps no roads: it prints the count alone, counts
/// up to N when given and every road otherwise, and so can count boards whose roads would not fit in memory.
/// "count" is an exact JSON integer however large (readers that take numbers as doubles lose digits past 2^53);
/// "complete" is true only when it is every clearing road there is, and "roads" says the same in words ("12",
/// "at least 11"). Exit 0 when a road was found, 1 when none, 2 on bad input.
/// </summary>
internal static class SolveVerb
{
    public const int DefaultMax = 11;
    public const double DefaultSeconds = 5;

    private const string Usage = "usage: brookhaul-tool solve FILE [--max N] [--budget NODES] [--seconds S] [--count-only]";

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, null);

    /// <summary>The verb, drawing progress and tables on the terminal when there is one.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, ToolTerminal? terminal)
    {
        var file = VerbLine.Named<string>("FILE", "the stage file");
        var max = VerbLine.Positive<int>("--max", "N", $"stop at N clearing roads ({DefaultMax} unless given; every road with --count-only)");
        var budget = VerbLine.Positive<long>("--budget", "NODES", $"stop after laying NODES roads");
        budget.DefaultValueFactory = _ => RoadSearch.DefaultBudget;
        var seconds = VerbLine.SecondsOption(DefaultSeconds, $"stop after S seconds");
        var countOnly = new Option<bool>("--count-only") { Description = "keep no roads: print how many there are" };
        var command = new Command("solve", "Finds the clearing roads of a stage and prints them as JSON.") { file, max, budget, seconds, countOnly };
        return VerbLine.Run(command, Usage, args, output, error, parsed =>
        {
            bool counting = parsed.GetValue(countOnly);
            int? limit = parsed.GetResult(max) is { Implicit: false } ? parsed.GetValue(max) : counting ? null : DefaultMax;
            return Solve(parsed.GetValue(file)!, limit, parsed.GetValue(budget), parsed.GetValue(seconds), counting, output, error, terminal);
        });
    }

    private static int Solve(string file, int? max, long budget, double seconds, bool countOnly, TextWriter output,
        TextWriter error, ToolTerminal? terminal)
    {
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
        var limit = TimeSpan.FromSeconds(seconds);
        RoadSearchResult Find() => max is not { } n ? search.CountAll(budget, limit)
            : countOnly ? search.Count(n, budget, limit) : search.Search(n, budget, timeLimit: limit);
        // Only a board that may take a while is worth a spinner.
        bool large = search.Width * search.Height > 25;
        var found = terminal != null && large ? terminal.Busy($"searching {Path.GetFileName(file)}", Find) : Find();
        Write(output, file, found, countOnly);
        return found.Count > 0 ? 0 : 1;
    }

    private static void Write(TextWriter output, string file, RoadSearchResult found, bool countOnly)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteString("file", file);
            if (!countOnly) WriteSolutions(json, found);
            json.WritePropertyName("count");
            json.WriteRawValue(found.Total.ToString(CultureInfo.InvariantCulture));
            json.WriteBoolean("complete", found.Complete);
            json.WriteString("roads", found.Text);
            json.WriteNumber("nodes", found.Nodes);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static void WriteSolutions(Utf8JsonWriter json, RoadSearchResult found)
    {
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
    }
}
