/*
 * Serves HTTP over a raw TcpListener so that client tests can run against real sockets. The
 * constructor starts a background loop that accepts one connection at a time, reads a single
 * request, records it and writes back the configured reply. Set Status, ContentType and Body
 * before the client makes its call, since they are read when the reply is built. Dispose ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brookhaul.Core.Tests.Editor;

/// <summary>
/// A tiny HTTP server on a free loopback port for the client's tests: it answers every request with the
/// reply the test set and remembers what was asked (request line, headers, body).
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; Address reads the chosen one back, which works only
    /// once the listener has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, string Body);

    public readonly List<Request> Requests = new();
    public int Status = 200;
    public string ContentType = "text/plain";
    public string Body = "";

    public LoopbackServer()
    {
        listener.Start();
        loop = Task.Run(Serve);
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop ends.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try { await Answer(client.GetStream()); }
                catch (IOException) { }
            }
        }
    }

    private async Task Answer(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        // Reading one byte at a time stops exactly at the blank line, so no part of the body is
        // swallowed with the headers.
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return;
            head.Append((char)one[0]);
        }
        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var l in lines.Skip(1))
        {
            int c = l.IndexOf(':');
            headers[l[..c].Trim()] = l[(c + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var len) ? int.Parse(len) : 0;
        var body = new byte[length];
        // A single read may return fewer bytes than asked for, so reading goes on until the
        // declared length is reached.
        int read = 0;
        while (read < length) read += await stream.ReadAsync(body.AsMemory(read));
        // Recorded before the reply is written, so a test that has its answer also finds the
        // request here.
        lock (Requests) Requests.Add(new Request(first[0], first[1], headers, Encoding.UTF8.GetString(body)));
        var payload = Encoding.UTF8.GetBytes(Body);
        // Content-Length counts the encoded bytes, not the characters: "ä" takes two.
        var reply = $"HTTP/1.1 {Status} X\r\nContent-Type: {ContentType}\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(reply));
        await stream.WriteAsync(payload);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
