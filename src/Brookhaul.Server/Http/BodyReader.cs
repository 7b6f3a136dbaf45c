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

    /// <summary>Parses a JSON body, or gives the sentence that says why it is not one.</summary>
    public static JsonDocument? ParseJson(byte[] body, out string? problem)
    {
        problem = null;
        try
        {
            return JsonDocument.Parse(body, Api.JsonOptions);
        }
        catch (JsonException e)
        {
            problem = "the body is not valid JSON: " + e.Message;
            return null;
        }
    }

    /// <summary>Text of a body that must be UTF-8, or null when it is not.</summary>
    public static string? Utf8(byte[] body)
    {
        try { return new UTF8Encoding(false, true).GetString(body); }
        catch (DecoderFallbackException) { return null; }
    }
}
