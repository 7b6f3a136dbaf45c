/*
 * Turns JSON reply bodies into plain lists and records that stay usable after the parsed document
 * is disposed. Both readers are strict about the outer shape, returning null when it is wrong, and
 * lenient inside it, where a bad entry is skipped or filled with defaults.
 */
using System.Text.Json;

namespace Brookhaul.Core.App;

/// <summary>Reads the server's achievement list and leaderboard replies; anything unexpected reads as none.</summary>
public static class ServerLists
{
    public sealed record Row(string Name, long Score, int Rank);
    public sealed record Board(IReadOnlyList<Row> Top, Row? Me);

    /// <summary>
    /// Counts entries examined, not kept: with 150 entries and 10 unusable among the first 100, 90
    /// come back.
    /// </summary>
    private const int MaxRows = 100;

    /// <summary>An array of ids or of objects with "id", bare or under "achievements".</summary>
    public static IReadOnlyList<string>? ReadAchievements(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            // An object without "achievements" stays as root and fails the array check below.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("achievements", out var inner)) root = inner;
            if (root.ValueKind != JsonValueKind.Array) return null;
            var ids = new List<string>();
            foreach (var item in root.EnumerateArray().Take(MaxRows))
            {
                var id = item.ValueKind == JsonValueKind.String ? item.GetString()
                    : item.ValueKind == JsonValueKind.Object && item.TryGetProperty("id", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                if (!string.IsNullOrEmpty(id)) ids.Add(Clean(id));
            }
            return ids;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    public static Board? ReadBoard(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("top", out var top) || top.ValueKind != JsonValueKind.Array) return null;
            // ToList must run here, while the document is still open, because the query is lazy.
            var rows = top.EnumerateArray().Take(MaxRows).Select(ReadRow).OfType<Row>().ToList();
            var me = root.TryGetProperty("me", out var m) ? ReadRow(m) : null;
            return new Board(rows, me);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static Row? ReadRow(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? Clean(n.GetString() ?? "") : "";
        // The kind check comes first because TryGetInt64 throws on a non-number; 12.5 or a value
        // beyond 64 bits gives 0, and the row stays.
        long score = e.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var sv) ? sv : 0;
        int rank = e.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var rv) ? rv : 0;
        return new Row(name, score, rank);
    }

    // Names are shown as given, but only printable and at most the server's 32 characters (with a little room).
    private static string Clean(string s) => new([.. s.Where(c => !char.IsControl(c)).Take(40)]);
}
