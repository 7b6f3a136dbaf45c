using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Connections;

namespace Brookhaul.Server.Http;

/// <summary>
/// Gives the errors Kestrel answers by itself, before any of the server's code runs (a malformed request
/// line, headers too large, a bad chunked body…), the same {"error": "…"} body as every other error. Kestrel
/// sends those as a bare header block with "Content-Length: 0" and "Connection: close"; the server's own
/// errors always carry a body, so such a block on a connection can only be Kestrel's. It is rewritten as it
/// is written; everything else passes straight through.
/// </summary>
public static class KestrelErrorBodies
{
    /// <summary>Wraps each connection's output so Kestrel's own error answers carry the error body.</summary>
    public static IConnectionBuilder UseErrorBodies(this IConnectionBuilder connections) => connections.Use(next => context =>
    {
        var transport = context.Transport;
        context.Transport = new Pipe(transport.Input, new Writer(transport.Output));
        return next(context);
    });

    /// <summary>The block rewritten with the body, or null when it is not a bare error block.</summary>
    public static byte[]? Rewrite(ReadOnlySpan<byte> block)
    {
        if (block.Length < 16 || block.Length > 1024 || !block.StartsWith("HTTP/1.1 "u8) || block[9] is not ((byte)'4' or (byte)'5')) return null;
        if (!block.EndsWith("\r\n\r\n"u8) || block.IndexOf("\r\nConnection: close\r\n"u8) < 0) return null;
        var emptyLength = "\r\nContent-Length: 0\r\n"u8;
        int at = block.IndexOf(emptyLength);
        if (at < 0 || !int.TryParse(Encoding.ASCII.GetString(block.Slice(9, 3)), out int status)) return null;
        var body = JsonSerializer.SerializeToUtf8Bytes(new ErrorReply(Sentence(status)), BodyJson);
        var head = Encoding.ASCII.GetBytes($"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n");
        return [.. block[..at], .. head, .. block[(at + emptyLength.Length)..], .. body];
    }

    private static readonly JsonSerializerOptions BodyJson = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static string Sentence(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "the request is malformed",
        StatusCodes.Status408RequestTimeout => "the request came too slowly",
        StatusCodes.Status411LengthRequired => "the request needs a Content-Length or a chunked body",
        StatusCodes.Status413PayloadTooLarge => "the request body is too large",
        StatusCodes.Status414UriTooLong => "the request's address is too long",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "the request's headers are too large",
        StatusCodes.Status501NotImplemented => "the request asks for something the server does not do",
        StatusCodes.Status505HttpVersionNotsupported => "that HTTP version is not supported",
        _ => "the request was refused",
    };

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input { get; } = input;
        public PipeWriter Output { get; } = output;
    }

    /// <summary>Passes every write on, looking only at the start of each written piece.</summary>
    private sealed class Writer(PipeWriter inner) : PipeWriter
    {
        private Memory<byte> last;

        public override Memory<byte> GetMemory(int sizeHint = 0) => last = inner.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

        public override void Advance(int bytes)
        {
            // A bare error block is small and written in one piece; anything longer is not one.
            if (bytes is >= 16 and <= 1024 && last.Length >= bytes && Rewrite(last.Span[..bytes]) is { } rewritten)
            {
                last = default;
                inner.Write(rewritten);
                return;
            }
            last = default;
            inner.Advance(bytes);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);
        public override void CancelPendingFlush() => inner.CancelPendingFlush();
        public override void Complete(Exception? exception = null) => inner.Complete(exception);
        public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);
        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;
        public override long UnflushedBytes => inner.UnflushedBytes;
    }
}
