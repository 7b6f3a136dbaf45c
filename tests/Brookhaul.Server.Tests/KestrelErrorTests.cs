/*
 * Checks that failed requests, from unparsable ones to plain 404 and 405 replies, come back as
 * JSON with a non-empty "error" member. A single server process is shared through the class
 * fixture, and each case writes raw bytes to its own TCP connection, because an HTTP client would
 * refuse to send most of them. The reply is read until the server closes, then split into head and
 * body and unchunked if needed. A second test calls KestrelErrorBodies.Rewrite directly to pin
 * down what it must leave alone.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Brookhaul.Server.Tests;

/// <summary>Errors Kestrel answers before the server's code runs carry the same error body as the rest.</summary>
public class KestrelErrorTests(KestrelErrorTests.Server server) : IClassFixture<KestrelErrorTests.Server>
{
    /// <summary>One server process for the class: every case opens its own connection.</summary>
    public sealed class Server : IAsyncLifetime
    {
        /// <summary>
        /// Null until InitializeAsync has run, which xUnit awaits before the first test of the
        /// class.
        /// </summary>
        public ServerProcess Process { get; private set; } = null!;
        public async Task InitializeAsync() => Process = await ServerProcess.StartAsync();
        public async Task DisposeAsync() => await Process.DisposeAsync();
    }

    /// <summary>
    /// The last two requests are well formed, so they ask for Connection: close; on a kept-alive
    /// connection the read loop would wait until its token cancels. The 20,000-character header is
    /// below Kestrel's default limit of 32 KB, so the 431 depends on the server setting a lower
    /// one.
    /// </summary>
    public static TheoryData<string, int> RawRequests() => new()
    {
        { "GARBAGE\r\n\r\n", 400 },
        { "GET /api/v1/time HTTP/1.1\r\nHost: x\r\nBad Header: y\r\n\r\n", 400 },
        { "GET /api/v1/time HTTP/1.1\r\nHost: x\r\nBig: " + new string('a', 20_000) + "\r\n\r\n", 431 },
        { "POST /api/v1/auth/token HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nZZ\r\n", 400 },
        { "GET /api/v1/time HTTP/1.1\r\nHost: x\r\nContent-Length: 5\r\nContent-Length: 6\r\n\r\n", 400 },
        { "GET /nowhere HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 404 },
        { "DELETE /api/v1/time HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n", 405 },
    };

    [Theory, MemberData(nameof(RawRequests))]
    public async Task EveryErrorHasTheErrorBody(string request, int status)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Process.BaseAddress.Host, server.Process.BaseAddress.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var reply = new MemoryStream();
        var buffer = new byte[4096];
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // A read of 0 bytes means the server has closed the connection, which is what marks the
        // reply as complete.
        int n;
        while ((n = await stream.ReadAsync(buffer, cts.Token)) > 0) reply.Write(buffer, 0, n);
        var text = Encoding.UTF8.GetString(reply.ToArray());
        Assert.StartsWith($"HTTP/1.1 {status} ", text, StringComparison.Ordinal);
        var split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var head = text[..split];
        var body = text[(split + 4)..];
        Assert.Contains("Content-Type: application/json", head, StringComparison.OrdinalIgnoreCase);
        // A chunked reply carries no length, so its framing is removed before parsing; any other
        // reply must state the body's length in bytes.
        if (head.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Unchunk(body);
        else Assert.Contains($"Content-Length: {Encoding.UTF8.GetByteCount(body)}", head, StringComparison.OrdinalIgnoreCase);
        using var doc = JsonDocument.Parse(body);
        Assert.False(string.IsNullOrWhiteSpace(doc.RootElement.GetProperty("error").GetString()));
    }

    /// <summary>
    /// Null means the bytes go out as they are. The cases miss in turn: success statuses, an error
    /// that announces a body of 12 bytes, an empty 400 without Connection: close, and a JSON body
    /// that merely quotes such a block.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 204 No Content\r\nDate: x\r\n\r\n")]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 12\r\nConnection: close\r\n\r\n")]
    [InlineData("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n")]
    [InlineData("{\"data\":\"HTTP/1.1 400 Bad Request\\r\\nContent-Length: 0\\r\\nConnection: close\\r\\n\\r\\n\"}")]
    public void AnythingButABareErrorBlockPassesUnchanged(string written) =>
        Assert.Null(Brookhaul.Server.Http.KestrelErrorBodies.Rewrite(Encoding.ASCII.GetBytes(written)));

    /// <summary>
    /// Each chunk is a hexadecimal size, a line break, the data and another line break; size 0 ends
    /// the body. For "5\r\nhello\r\n0\r\n\r\n" end is 1, the data starts at 3, and at moves to 1 +
    /// 2 + 5 + 2 = 10, where the 0 is read. Sizes count bytes while the indexes count characters,
    /// so the body has to be ASCII.
    /// </summary>
    private static string Unchunk(string chunked)
    {
        var body = new StringBuilder();
        int at = 0;
        while (true)
        {
            int end = chunked.IndexOf("\r\n", at, StringComparison.Ordinal);
            int size = Convert.ToInt32(chunked[at..end], 16);
            if (size == 0) return body.ToString();
            body.Append(chunked, end + 2, size);
            at = end + 2 + size + 2;
        }
    }
}
