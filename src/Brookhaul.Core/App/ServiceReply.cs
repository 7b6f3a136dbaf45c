using System.Text.Json;

namespace Brookhaul.Core.App;

/// <summary>
/// What one request to the server came back with. <see cref="Status"/> is 0 when there was no usable answer
/// (no server, timeout, a reply over its size cap or not text); <see cref="Failure"/> then says why.
/// </summary>
public readonly record struct ServiceReply(int Status, string Body, string? Failure)
{
    public bool Answered => Status != 0;
    public bool IsSuccess => Status is >= 200 and < 300;

    public static ServiceReply NoAnswer(string why) => new(0, "", why);

    /// <summary>A short description for the log: the server's own error message when it sent one. Never the body otherwise.</summary>
    public string Describe()
    {
        if (!Answered) return Failure ?? "no answer";
        return ErrorMessage() is { } message ? $"HTTP {Status}: {message}" : $"HTTP {Status}";
    }

    /// <summary>The "error" text of a <c>{"error": "..."}</c> reply, cut short and stripped of control characters.</summary>
    public string? ErrorMessage()
    {
        try
        {
            using var doc = JsonDocument.Parse(Body);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
            {
                var text = new string([.. (e.GetString() ?? "").Where(c => !char.IsControl(c)).Take(200)]);
                return text.Length > 0 ? text : null;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException) { }
        return null;
    }
}
