using System.Text.Json;
using System.Text.Json.Nodes;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// The saved game "brookhaul" as the server keeps it: its version, played seconds, description, modification
/// time and the records (preference key → stored form). Read from a reply and checked whole before anything
/// uses it: a copy whose data is not an object of texts, or whose texts do not open under our key, is refused.
/// </summary>
public sealed record CloudCopy(string? VersionJson, long PlayedTime, string Description, string Modified, IReadOnlyList<KeyValuePair<string, string>> Data)
{
    /// <summary>No copy on the server yet: the first commit is based on none.</summary>
    public static readonly CloudCopy None = new(null, 0, "", "", []);

    public bool Exists => VersionJson != null;

    /// <summary>The copy in a reply body: the object itself, or under "current" (how a refused commit may carry it).</summary>
    public static bool TryRead(string body, PreferenceStore store, out CloudCopy copy, out string problem)
    {
        copy = None;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && !root.TryGetProperty("data", out _)
                && root.TryGetProperty("current", out var inner) && inner.ValueKind == JsonValueKind.Object)
                root = inner;
            return TryRead(root, store, out copy, out problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = "the saved game reply is not JSON";
            return false;
        }
    }

    private static bool TryRead(JsonElement root, PreferenceStore store, out CloudCopy copy, out string problem)
    {
        copy = None;
        problem = "";
        if (root.ValueKind != JsonValueKind.Object) { problem = "the saved game is not a JSON object"; return false; }
        if (!root.TryGetProperty("version", out var version) || version.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
        {
            problem = "the saved game has no version";
            return false;
        }
        long played = root.TryGetProperty("playedTime", out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt64(out var pt) ? Math.Max(0, pt) : 0;
        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
        {
            problem = "the saved game's data is not a JSON object";
            return false;
        }
        var records = new List<KeyValuePair<string, string>>();
        foreach (var member in data.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.String) { problem = $"the saved game's \"{Clip(member.Name)}\" is not a text"; return false; }
            var raw = member.Value.GetString() ?? "";
            // Each value is a record enciphered by another installation; one we cannot open means the copy is not ours.
            if (raw.Length > 0 && !store.CanOpenText(raw)) { problem = $"the saved game's \"{Clip(member.Name)}\" does not decipher"; return false; }
            if (raw.Length > 0) records.Add(new(member.Name, raw));
        }
        copy = new CloudCopy(version.GetRawText(), played, TextOf(root, "description"), TextOf(root, "modified"), records);
        return true;
    }

    /// <summary>The body of a commit based on <paramref name="baseVersionJson"/> (none for the first).</summary>
    public static string CommitBody(string? baseVersionJson, long playedTime, string description, IEnumerable<KeyValuePair<string, string>> data)
    {
        var records = new JsonObject();
        foreach (var (key, raw) in data) records[key] = raw;
        return new JsonObject
        {
            ["baseVersion"] = baseVersionJson == null ? null : JsonNode.Parse(baseVersionJson),
            ["playedTime"] = playedTime,
            ["description"] = description,
            ["data"] = records,
        }.ToJsonString();
    }

    /// <summary>The version in a commit's 200 reply, as its JSON text.</summary>
    public static string? ReadVersion(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("version", out var v)
                && v.ValueKind is JsonValueKind.Number or JsonValueKind.String ? v.GetRawText() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string TextOf(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? Clip(v.GetString() ?? "", 200) : "";

    private static string Clip(string s, int max = 40) => new([.. s.Where(c => !char.IsControl(c)).Take(max)]);
}
