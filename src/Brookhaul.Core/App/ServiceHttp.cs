using System.Net.Http.Headers;
using System.Text;

namespace Brookhaul.Core.App;

/// <summary>
/// The one way the game talks to its server: every request has its own time limit and a cap on the size of
/// its reply, and none ever throws — a failure comes back as a <see cref="ServiceReply"/> with status 0.
/// Requests run on the thread pool; the caller hands results to the game through a <see cref="MainLoopQueue"/>.
/// </summary>
public sealed class ServiceHttp : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(8);
    public const int DefaultMaxReplyBytes = 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly HttpClient client;

    public ServiceHttp(Uri baseAddress, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        // Time limits are per request and cover connecting too (below); the client's own would cancel every
        // request alike, and a separate connect limit would cut a request short of its own.
        client = new HttpClient(handler ?? new SocketsHttpHandler(), disposeHandler: true)
        {
            BaseAddress = baseAddress,
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    public Uri BaseAddress { get; }

    // 1 answered, -1 no answer, 0 nothing asked yet; written from the pool, read on the game's thread.
    private int reached;

    /// <summary>How the last request that ended went: answered (whatever the status), not answered, or none asked yet.</summary>
    public bool? LastReached => Volatile.Read(ref reached) switch { 1 => true, -1 => false, _ => null };

    /// <summary>Raised from the pool after every request the server answered or failed to answer (a cancelled one says nothing).</summary>
    public event Action<bool>? Reached;

    private ServiceReply Note(ServiceReply reply, bool answered)
    {
        Volatile.Write(ref reached, answered ? 1 : -1);
        Reached?.Invoke(answered);
        return reply;
    }
    public TimeSpan Timeout { get; init; } = DefaultTimeout;
    public int MaxReplyBytes { get; init; } = DefaultMaxReplyBytes;

    /// <param name="path">A path under the server's address, made by our code (never from outside input unescaped).</param>
    /// <param name="json">A JSON body, or none.</param>
    /// <param name="token">A bearer token, or none; it goes in the header only and is never logged.</param>
    public async Task<ServiceReply> SendAsync(HttpMethod method, string path, string? json = null, string? token = null,
        int? maxReplyBytes = null, TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        int cap = maxReplyBytes ?? MaxReplyBytes;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout ?? Timeout);
        try
        {
            using var request = new HttpRequestMessage(method, path.TrimStart('/'));
            if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            if (response.Content.Headers.ContentLength is long declared && declared > cap)
                return Note(ServiceReply.NoAnswer($"reply of {declared} bytes is over the limit of {cap}"), true);
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var body = await ReadCapped(stream, cap, limit.Token).ConfigureAwait(false);
            if (body == null) return Note(ServiceReply.NoAnswer($"reply is over the limit of {cap} bytes"), true);
            string text;
            try
            {
                text = StrictUtf8.GetString(body);
            }
            catch (DecoderFallbackException)
            {
                return Note(ServiceReply.NoAnswer("reply is not UTF-8 text"), true);
            }
            return Note(new ServiceReply((int)response.StatusCode, text, null), true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return Note(ServiceReply.NoAnswer($"no answer within {(timeout ?? Timeout).TotalSeconds:0.#} s"), false);
        }
        catch (OperationCanceledException)
        {
            return ServiceReply.NoAnswer("cancelled");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return Note(ServiceReply.NoAnswer($"cannot reach the server ({e.GetType().Name}: {(e.InnerException ?? e).Message})"), false);
        }
    }

    /// <summary>The whole body, or null as soon as it passes <paramref name="cap"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, int cap, CancellationToken cancel)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > cap) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    public void Dispose() => client.Dispose();
}
