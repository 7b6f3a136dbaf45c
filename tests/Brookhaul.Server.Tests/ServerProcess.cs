using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Brookhaul.Server.Tests;

/// <summary>
/// A real server process on a free loopback port, with a data folder of its own: started from the built
/// server program, ready once /healthz answers, killed (with anything it started) on dispose. Settings go
/// in as environment variables (for example BROOKHAUL_DATABASE, or Server__SignInPerMinute) so that no
/// secret is ever on a command line.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// True only when StartAsync made a temporary folder itself; a folder passed in by the caller
    /// is left in place on dispose.
    /// </summary>
    private readonly bool ownsDataDir;

    public Uri BaseAddress { get; private set; } = null!;
    public string DataDir { get; }

    /// <summary>Everything the process wrote so far (its log), for failure messages.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    private ServerProcess(Process process, string dataDir, bool ownsDataDir)
    {
        this.process = process;
        DataDir = dataDir;
        this.ownsDataDir = ownsDataDir;
    }

    /// <summary>The built server program: BROOKHAUL_SERVER_DLL, else the server project's output of this build's configuration.</summary>
    public static string ServerDll()
    {
        // An empty variable counts as not set. A given path is returned without checking that it
        // exists.
        if (Environment.GetEnvironmentVariable("BROOKHAUL_SERVER_DLL") is { Length: > 0 } given) return given;
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        // .../tests/X/bin/<Configuration>/<framework>/
        string framework = here.Name, configuration = here.Parent?.Name ?? "Debug";
        // Climbs from the test output to the folder holding the solution file, then reuses the
        // test's own configuration and framework names, so a Release test run starts the Release
        // server.
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brookhaul.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Brookhaul.Server", "bin", configuration, framework, "Brookhaul.Server.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("build the server first (dotnet build src/Brookhaul.Server)", dll);
        }
        throw new DirectoryNotFoundException("the repository root (Brookhaul.slnx) is not above " + here.FullName);
    }

    /// <param name="port">A loopback port to listen on (a restart on the port a client knows), or 0 for any free one.</param>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string?>? environment = null, string? dataDir = null,
        TimeSpan? timeout = null, int port = 0)
    {
        bool owns = dataDir == null;
        dataDir ??= Directory.CreateTempSubdirectory("bh-server-").FullName;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { ServerDll(), "--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir }) info.ArgumentList.Add(arg);
        info.Environment.Remove("ASPNETCORE_URLS");
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment["Logging__Console__FormatterName"] = "simple";
        // Many test servers run at once: none takes the fixed metrics port unless a test asks for it.
        info.Environment["Server__MetricsUrl"] = "off";
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>()) info.Environment[key] = value;

        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var server = new ServerProcess(process, dataDir, owns);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(string? line)
        {
            if (line == null) return;
            lock (server.output) server.output.AppendLine(line);
            var m = ListeningLine().Match(line);
            if (m.Success) listening.TrySetResult(new Uri(m.Groups[1].Value));
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException("the server stopped while starting"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var limit = timeout ?? TimeSpan.FromSeconds(60);
        try
        {
            using var cts = new CancellationTokenSource(limit);
            server.BaseAddress = await listening.Task.WaitAsync(cts.Token);
            using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
            while (true)
            {
                try
                {
                    if ((await http.GetAsync("/healthz", cts.Token)).IsSuccessStatusCode) break;
                }
                catch (HttpRequestException) { }
                await Task.Delay(100, cts.Token);
            }
            return server;
        }
        catch (Exception e)
        {
            var log = server.Output;
            await server.DisposeAsync();
            throw new InvalidOperationException($"the server did not come up within {limit.TotalSeconds} s: {e.Message}\n{log}", e);
        }
    }

    /// <summary>Kills the process at once (SIGKILL on Linux), as a crash or an out-of-memory kill would.</summary>
    public async Task KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>A client of this server (the caller disposes it).</summary>
    public HttpClient Client() => new() { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                // Waits for the real exit because a process still running may hold files in the
                // folder deleted below.
                await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
            }
        }
        catch (InvalidOperationException) { } // it never started, or has gone already
        catch (TimeoutException) { }
        process.Dispose();
        if (ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [GeneratedRegex(@"Now listening on: (http://\S+)")]
    private static partial Regex ListeningLine();
}
