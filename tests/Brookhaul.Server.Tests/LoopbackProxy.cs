using System.Net;
using System.Net.Sockets;

namespace Brookhaul.Server.Tests;

/// <summary>
/// A TCP forwarder on a loopback port to a database, which a test can cut: open connections drop and new
/// ones are refused, as when the database server stops or the network between goes.
/// </summary>
public sealed class LoopbackProxy : IAsyncDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly string targetHost;
    private readonly int targetPort;
    private readonly List<TcpClient> open = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Task accepting;

    public int Port { get; }

    public LoopbackProxy(string targetHost, int targetPort)
    {
        this.targetHost = targetHost;
        this.targetPort = targetPort;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        accepting = Task.Run(Accept);
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            var upstream = new TcpClient();
            try { await upstream.ConnectAsync(targetHost, targetPort, stop.Token); }
            catch (Exception) { client.Dispose(); upstream.Dispose(); continue; }
            lock (open) { open.Add(client); open.Add(upstream); }
            _ = Pump(client, upstream);
            _ = Pump(upstream, client);
        }
    }

    private static async Task Pump(TcpClient from, TcpClient to)
    {
        try { await from.GetStream().CopyToAsync(to.GetStream()); }
        catch (Exception) { }
        from.Dispose();
        to.Dispose();
    }

    /// <summary>Drops every connection and refuses new ones.</summary>
    public void Cut()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        listener.Stop();
        lock (open)
        {
            foreach (var c in open) { try { c.Client?.Close(0); } catch (ObjectDisposedException) { } c.Dispose(); }
            open.Clear();
        }
    }

    public async ValueTask DisposeAsync()
    {
        Cut();
        try { await accepting; } catch (Exception) { }
        stop.Dispose();
    }
}
