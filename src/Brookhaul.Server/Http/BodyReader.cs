using System.Text;
using System.Text.Json;

namespace Brookhaul.Server.Http;

/// <summary>Reads a request body up to a cap, so no endpoint ever holds more than it allows.</summary>
public static class BodyReader
{
    /// <summary>The body's bytes, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpRequest request, int maxBytes, CancellationToken ct)
    {
        if (request.ContentLength > maxBytes) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await request.Body.ReadAsync(chunk, ct);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Parses a JSON body, or gives the sentence that says why it is not one. Text must be well formed
    /// throughout (UTF-8 bytes, no unpaired surrogate escape) and no object may name a member twice, so
    /// nothing later meets a string it cannot store or a value that depends on which copy was read.
    /// </summary>
    public static JsonDocument? ParseJson(byte[] body, out string? problem)
    {
        problem = null;
        if (!System.Text.Unicode.Utf8.IsValid(body))
        {
            problem = "the body is not UTF-8 text";
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, Api.JsonOptions);
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1})";
            return null;
        }
        problem = TextProblem(body);
        if (problem == null) return doc;
        doc.Dispose();
        return null;
    }

    /// <summary>
    /// Why the text of a body that parsed cannot be taken, or null when it can: one pass over the tokens.
    /// Valid UTF-8 cannot hold half a character, so only escaped strings are decoded to look for one.
    /// </summary>
    private static string? TextProblem(byte[] body)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = Api.JsonOptions.MaxDepth });
        var names = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    names.Push(new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.EndObject:
                    names.Pop();
                    break;
                case JsonTokenType.PropertyName:
                    if (Decoded(ref reader) is not { } name) return BrokenCharacter;
                    if (!names.Peek().Add(name)) return "the body names the member \"" + Texts.Shorten(name) + "\" twice in one object";
                    break;
                case JsonTokenType.String when reader.ValueIsEscaped:
                    if (Decoded(ref reader) == null) return BrokenCharacter;
                    break;
            }
        }
        return null;
    }

    /// <summary>The token's text, or null when an escape in it decodes to half a character.</summary>
    private static string? Decoded(ref Utf8JsonReader reader)
    {
        try
        {
            var text = reader.GetString()!;
            return Texts.IsWellFormed(text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private const string BrokenCharacter = "the body holds a broken character (an unpaired surrogate escape)";

    /// <summary>Text of a body that must be UTF-8, or null when it is not.</summary>
    public static string? Utf8(byte[] body)
    {
        try { return new UTF8Encoding(false, true).GetString(body); }
        catch (DecoderFallbackException) { return null; }
    }
}
