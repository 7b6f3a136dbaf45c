/*
 * Builds an event from name and key-value pairs, stamped with the current UTC time by Of, and
 * turns it into JSON through ToJson.
 */
using System.Text.Json.Nodes;

namespace Brookhaul.Core.App;

/// <summary>One analytics event: its name, its parameters and when it happened.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, DateTimeOffset Time)
{
    public const string ScreenView = "screen_view";
    public const string UserProperty = "user_property";

    public static AnalyticsEvent Of(string name, params (string Key, string Value)[] parameters) =>
        new(name, [.. parameters.Select(p => new KeyValuePair<string, string>(p.Key, p.Value))], DateTimeOffset.UtcNow);

    /// <summary>
    /// A missing key yields a default pair whose Value is null, hence the empty text; of duplicate
    /// keys the first wins.
    /// </summary>
    public string Parameter(string key) => Parameters.FirstOrDefault(p => p.Key == key).Value ?? "";

    /// <summary><c>{"name","params":{...},"time"}</c>, as the events endpoint takes them.</summary>
    public JsonObject ToJson()
    {
        var ps = new JsonObject();
        // Assigning by key overwrites, so of duplicate keys the last value is sent, unlike
        // Parameter.
        foreach (var (k, v) in Parameters) ps[k] = v;
        return new JsonObject { ["name"] = Name, ["params"] = ps, ["time"] = Time.ToString("O", System.Globalization.CultureInfo.InvariantCulture) };
    }
}
