/*
 * Exercises how the server answers and logs when a request, its store or its start-up fails. Most
 * tests start a TestHost on a chosen store, register a player, provoke one failure over HTTP, then
 * check the status, the error sentence and what host.Logs captured. Others call StoreFailures,
 * FailureLog and DataStore directly, or run the server as a child process to see its exit code and
 * output. Run and TryMountTinyDisk supply small or read-only file systems, which need Linux and
 * root; without them those cases return early and pass. Cleanup sits in finally blocks, after the
 * host or process that used the folder has ended.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Brookhaul.Server.Data;
using Brookhaul.Server.Ops;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Npgsql;

namespace Brookhaul.Server.Tests;

/// <summary>Failures answered as what they are: the request's fault as 400, the store's as 503, the server's own as 500, logged once.</summary>
public class FailureTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to 0xBF; 0x28
    /// is an ASCII bracket, so the pair can never decode.
    /// </summary>
    private static readonly byte[] BadUtf8 = [0xC3, 0x28];

    /// <summary>Where a request goes, and bodies that are not text or name a member twice.</summary>
    public static TheoryData<string, string, string, string> MalformedBodies()
    {
        // The word BAD marks where the test splices in bytes that are not UTF-8, since a C# string
        // cannot carry them. Surrogates are written with a doubled backslash, so the JSON escape
        // itself travels and the request stays valid UTF-8 until its strings are unescaped.
        var data = new TheoryData<string, string, string, string>();
        foreach (var store in Tests.Stores.All())
        {
            var s = store;
            data.Add(s, "POST", "/api/v1/auth/token", "{\"name\":\"BAD\",\"password\":\"x\"}");
            data.Add(s, "POST", "/api/v1/auth/token", "{\"name\":\"\\ud800\",\"password\":\"secret-secret\"}");
            data.Add(s, "POST", "/api/v1/auth/token", "{\"name\":\"a\",\"name\":\"b\",\"password\":\"secret-secret\"}");
            data.Add(s, "PUT", "/api/v1/accounts/me/login", "{\"name\":\"Ann\",\"password\":\"\\udc00 lone low surrogate\"}");
            data.Add(s, "PUT", "/api/v1/saves/brookhaul", "{\"baseVersion\":null,\"description\":\"\\ud83d\",\"data\":{}}");
            data.Add(s, "PUT", "/api/v1/saves/brookhaul", "{\"baseVersion\":null,\"data\":{\"kBAD\":\"v\"}}");
            data.Add(s, "PUT", "/api/v1/saves/brookhaul", "{\"baseVersion\":null,\"data\":{},\"data\":{\"a\":\"b\"}}");
            data.Add(s, "POST", "/api/v1/events", "[{\"name\":\"BAD\"}]");
            data.Add(s, "POST", "/api/v1/events", "[{\"k\":1,\"k\":2}]");
            data.Add(s, "POST", "/api/v1/events", "[{\"text\":\"\\udfff\"}]");
            // The second name is an escaped k, so the two members are equal only after unescaping;
            // comparing the raw text would miss this duplicate.
            data.Add(s, "POST", "/api/v1/events", "[{\"k\":1,\"\\u006b\":2}]");
            data.Add(s, "POST", "/api/v1/events", "[{\"\\ud800x\":1}]");
            data.Add(s, "POST", "/api/v1/achievements/first", "{\"progress\":1,\"progress\":2}");
            data.Add(s, "POST", "/api/v1/leaderboard", "{\"score\":1,\"\\ud800\":2}");
            data.Add(s, "POST", "/api/v1/leaderboard", "{\"score\":1,\"BAD\":2}");
        }
        return data;
    }

    [Theory, MemberData(nameof(MalformedBodies))]
    public async Task MalformedTextAndDuplicateMembersAreRefusedWithAPlainSentence(string store, string method, string path, string body)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        var bytes = Encoding.UTF8.GetBytes(body);
        // The bodies are ASCII, so an index in the string is also an index in the bytes. For a
        // body starting {"name":"BAD" the index is 9: bytes 0 to 8 are kept, the two bad bytes
        // follow, and copying resumes at byte 12.
        int bad = body.IndexOf("BAD", StringComparison.Ordinal);
        if (bad >= 0) bytes = [.. bytes[..bad], .. BadUtf8, .. bytes[(bad + 3)..]];
        var content = new ByteArrayContent(bytes);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var reply = await p.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = content });
        // Assert.True is used for its message: a wrong status then shows the captured server log,
        // exceptions included.
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, string.Join("\n", host.Logs.Entries.Select(e => e.Text + e.Exception)));
        var error = await reply.Error();
        // Fragments that would show a parser or exception message had been passed on to the
        // client. The single quote is among them, so the refusal sentence cannot quote names that
        // way.
        foreach (var internals in new[] { "System.", "Exception", "LineNumber", "BytePosition", "0x", "'", "Utf8" })
            Assert.DoesNotContain(internals, error, StringComparison.Ordinal);
        // A malformed request is the client's doing, so it must leave nothing at Error level or
        // above.
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// PostgreSQL text cannot hold a NUL character, so the report is expected back with U+2400, the
    /// visible symbol for NUL, in its place. The same result is required on every store, and the
    /// client sees a plain 204.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task ACrashReportWithNulIsKept(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        var reply = await p.Http.PostAsync("/api/v1/crashes", new StringContent("before\0after", Encoding.UTF8, "text/plain"));
        Assert.Equal(HttpStatusCode.NoContent, reply.StatusCode);
        await host.OnStore(async db => Assert.Equal("before\u2400after", await db.Crashes.Select(c => c.Text).SingleAsync()));
    }

    [PostgresFact]
    public async Task AnUnreachableDatabaseGives503WithRetryAfterAndIsLoggedOnce()
    {
        // The real server's address is needed only to tell the proxy where to forward. The host
        // under test gets a fresh database whose port is swapped for the proxy's, so cutting the
        // proxy takes the database away while PostgreSQL itself keeps running. Timeout is in
        // seconds and keeps each failed connection attempt short over the 40 requests below.
        var target = new NpgsqlConnectionStringBuilder(Tests.Stores.PostgresServer!);
        await using var proxy = new LoopbackProxy(target.Host!, target.Port);
        var through = new NpgsqlConnectionStringBuilder(Tests.Stores.NewPostgresDatabase()) { Port = proxy.Port, Timeout = 2 };
        using var host = new TestHost("postgres", ("ConnectionStrings:Brookhaul", through.ToString()));
        var p = await host.NewPlayer();
        // A commit and a health check must work first, otherwise the 503 replies below could come
        // from a broken set-up and not from the cut.
        Assert.Equal(HttpStatusCode.OK, (await p.Http.Commit(null, new { a = "1" })).StatusCode);
        Assert.Equal("ok", await p.Http.GetStringAsync("/healthz"));

        proxy.Cut();
        const int requests = 40;
        for (int i = 0; i < requests; i++)
        {
            // Even turns commit and odd turns read, so both paths to the store meet the failure 20
            // times each.
            var reply = i % 2 == 0 ? await p.Http.Commit(1, new { a = "2" }) : await p.Http.GetAsync("/api/v1/saves/brookhaul");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
            Assert.NotNull(reply.Headers.RetryAfter);
            Assert.Contains("try again", await reply.Error(), StringComparison.Ordinal);
        }
        var health = await p.Http.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        Assert.NotNull(health.Headers.RetryAfter);

        // One stack trace a kind of failure (a read and a commit fail alike or apart), not one a request.
        var errors = host.Logs.Entries.Where(e => e.Level >= LogLevel.Error).ToList();
        Assert.InRange(errors.Count(e => e.Exception != null), 1, 4);
        // The sum takes in all entries since the host started, not just those of the loop, so the
        // total has to stay near 40 × 2048 = 81,920 or below. Logging a full stack trace for each
        // request would break this even if the count above were loosened.
        Assert.InRange(host.Logs.Entries.Sum(e => e.Size) / requests, 0, 2048);
    }

    [Fact]
    public async Task AFullDiskGives503AndTheHealthCheckSaysSo()
    {
        var dir = Directory.CreateTempSubdirectory("bh-full-").FullName;
        // Without a mount the folder is still an empty one on the normal disk, so it can be
        // removed without the recursive flag.
        if (!await TryMountTinyDisk(dir))
        {
            Directory.Delete(dir);
            return; // needs a small file system of its own (root); the classification is covered below
        }
        try
        {
            using (var host = new TestHost("sqlite", ("data-dir", dir)))
            {
                var p = await host.NewPlayer();
                Assert.Equal("ok", await p.Http.GetStringAsync("/healthz"));
                HttpResponseMessage reply = null!;
                // Events pile up (a saved game is overwritten in place): 30 of 3 KB a batch fill 2 MB soon.
                var batch = Http.Json("[" + string.Join(",", Enumerable.Range(0, 30).Select(i => $"{{\"e\":\"{new string('x', 3000)}{i}\"}}")) + "]");
                // A batch holds about 30 × 3000 = 90,000 characters, so some 24 batches exceed 2
                // MB. The limit of 100 only ends the loop if the disk never fills; the reply is
                // then still 204 and the next assertion fails.
                for (int i = 0; i < 100; i++)
                {
                    reply = await p.Http.PostAsync("/api/v1/events", batch);
                    if (reply.StatusCode != HttpStatusCode.NoContent) break;
                }
                Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
                Assert.NotNull(reply.Headers.RetryAfter);
                var failedWith = await reply.Error();
                var health = await p.Http.GetAsync("/healthz");
                // The message joins the first failure, the health reply and the log, because a
                // full disk can surface as different errors depending on which write hits it.
                Assert.True(health.StatusCode == HttpStatusCode.ServiceUnavailable,
                    $"{failedWith} / {await health.Content.ReadAsStringAsync()} / " + string.Join("\n", host.Logs.Entries.Select(e => e.Text + e.Exception)));
                Assert.Contains("full", await health.Error(), StringComparison.Ordinal);
            }
        }
        finally
        {
            // Pooled connections keep the database files open after the host is disposed, so they
            // are closed before unmounting. The lazy unmount (-l) detaches the folder even if
            // something still holds it, and a failed delete is ignored so that it cannot hide the
            // test's own result.
            SqliteConnection.ClearAllPools();
            await Run("umount", "-l", dir);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns false, without throwing, when the system is not Linux, the user is not root or mount
    /// exits with anything but 0; callers take that as a reason to skip.
    /// </summary>
    private static async Task<bool> TryMountTinyDisk(string dir)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        return await Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", dir) == 0;
    }

    /// <summary>
    /// Gives the program's exit code, or -1 when it cannot be started at all, for instance because
    /// it is not installed. Arguments are passed one by one through ArgumentList, so paths need no
    /// quoting.
    /// </summary>
    private static async Task<int> Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            await process.WaitForExitAsync();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>
    /// The first word picks the exception type and the second its code; the words after that only
    /// label the case. True means the store is unavailable, false that the failure must not be
    /// reported as such.
    /// </summary>
    public static TheoryData<string, bool> StoreFailureCases() => new()
    {
        { "postgres 08006 connection failure", true },
        { "postgres 53100 disk full", true },
        { "postgres 53300 too many clients", true },
        { "postgres 57P01 admin shutdown", true },
        { "postgres 23505 unique violation", false },
        { "postgres 22021 bad encoding", false },
        { "sqlite 13 full", true },
        { "sqlite 5 busy", true },
        { "sqlite 14 cannot open", true },
        { "sqlite 19 constraint", false },
        { "npgsql socket", true },
        { "npgsql timeout", true },
        { "plain", false },
    };

    [Theory, MemberData(nameof(StoreFailureCases))]
    public void StoreFailuresAreToldFromFaultsOfTheRequest(string kind, bool unavailable)
    {
        var words = kind.Split(' ');
        // Only the chosen arm runs, so "plain", which has no second word, never reaches words[1].
        // For "sqlite 13 full" the result is a SqliteException with error code 13.
        Exception inner = words[0] switch
        {
            "postgres" => new PostgresException("m", "ERROR", "ERROR", words[1]),
            "sqlite" => new SqliteException("m", int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)),
            "npgsql" => new NpgsqlException("m", words[1] == "socket" ? new System.Net.Sockets.SocketException(111) : new TimeoutException()),
            _ => new InvalidOperationException("m"),
        };
        // EF Core wraps errors from saving in a DbUpdateException, so the answer has to come from
        // the inner exception and not from the outer type.
        Assert.Equal(unavailable, StoreFailures.IsUnavailable(new DbUpdateException("wrapped", inner)));
    }

    [Fact]
    public void RepeatedFailuresAreLoggedOnceWithACount()
    {
        // This clock moves only when Advance is called, so all the reports below fall into one
        // window however slowly the test runs.
        var time = new FakeTimeProvider();
        var logs = new CapturedLogs();
        using var factory = LoggerFactory.Create(b => b.AddProvider(logs));
        using var failures = new FailureLog(factory.CreateLogger<FailureLog>(), time);
        for (int i = 0; i < 500; i++) failures.Report(new TimeoutException("the database did not answer"), "GET /a");
        failures.Report(new InvalidOperationException("another"), "GET /a");
        // One entry for the 500 timeouts and one for the other exception: the request label is the
        // same, so the exception is what tells the two kinds apart.
        Assert.Equal(2, logs.Entries.Count);
        Assert.All(logs.Entries, e => Assert.NotNull(e.Exception));

        time.Advance(FailureLog.Window);
        // Advance runs due timers before it returns, so the summary is already there. It counts
        // the repeats that were held back, 500 - 1 = 499, and Single also shows that the failure
        // reported once gets no summary.
        var counted = Assert.Single(logs.Entries.Skip(2));
        Assert.Null(counted.Exception);
        Assert.Contains("499 times", counted.Text, StringComparison.Ordinal);

        // The next minute starts with the whole failure again.
        failures.Report(new TimeoutException("the database did not answer"), "GET /a");
        Assert.NotNull(logs.Entries[^1].Exception);
    }

    [Fact]
    public async Task TheSqliteFileAndFolderAreTheServersUsersOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        // The server has to create the "data" folder itself. The temporary folder around it is
        // already private to the user, so checking that one would prove nothing about the server.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("bh-mode-").FullName, "data");
        try
        {
            using (var host = new TestHost("sqlite", ("data-dir", dir)))
            {
                var p = await host.NewPlayer();
                await p.Http.Commit(null, new { a = "1" });
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
                // Masking out the owner's read and write bits must leave nothing: mode 0600 gives
                // 0 and passes, while 0640 leaves 0040 and fails with the file's name.
                foreach (var f in Directory.GetFiles(dir))
                    Assert.True((File.GetUnixFileMode(f) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) == 0, f);
                // Shows that the loop above really covered a write-ahead log. SQLite normally
                // removes that file when the last connection closes, so the check has to happen
                // while the host is running.
                Assert.Contains(Directory.GetFiles(dir), f => f.EndsWith("-wal", StringComparison.Ordinal));
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(Path.GetDirectoryName(dir)!, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("a read-only file system")]
    public async Task StartingOnAFolderItCannotWriteSaysSoInOneLineAndExits2(string where)
    {
        var scratch = Directory.CreateTempSubdirectory("bh-unwritable-").FullName;
        string dataDir;
        bool mounted = false;
        if (where == "under a file")
        {
            // A file where the folder's parent should be: nobody can make it, root included.
            File.WriteAllText(Path.Combine(scratch, "file"), "");
            dataDir = Path.Combine(scratch, "file", "data");
        }
        else
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || await Run("mount", "-t", "tmpfs", "-o", "ro,size=1m", "tmpfs", scratch) != 0)
            {
                Directory.Delete(scratch);
                return; // needs a file system of its own (root); the case above needs none
            }
            // Set only after a successful mount, so the finally block does not try to unmount a
            // plain folder.
            mounted = true;
            dataDir = scratch;
        }
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            // Port 0 lets the system choose a free port, so the run cannot fail over a port in use
            // instead of the folder.
            foreach (var a in new[] { ServerProcess.ServerDll(), "--urls", "http://127.0.0.1:0", "--data-dir", dataDir })
                info.ArgumentList.Add(a);
            // The child inherits the test run's environment; a database setting left in it could
            // change which store the server opens.
            info.Environment.Remove("BROOKHAUL_DATABASE");
            info.Environment["Server__MetricsUrl"] = "off";
            using var process = Process.Start(info)!;
            // Both pipes are read from the start, since a child that fills an unread pipe blocks
            // and would never exit. If the server starts normally and keeps running, the 30-second
            // token makes the wait throw.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(cts.Token);
            Assert.Equal(2, process.ExitCode);
            // Empty entries are dropped so the final line break does not count as a second line; a
            // stack trace would give several lines and fail Single.
            var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Contains("cannot write the data folder", line, StringComparison.Ordinal);
            Assert.Equal("", (await stdout).Trim());
        }
        finally
        {
            if (mounted) await Run("umount", "-l", scratch);
            try { Directory.Delete(scratch, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ThePoolSizeAndIdleTimeComeFromTheSettingsUnlessTheConnectionStringNamesThem()
    {
        // Builds a configuration in memory, lets DataStore derive its connection string, and
        // parses that again so the pool values can be read as numbers.
        static NpgsqlConnectionStringBuilder Pool(string cs, params (string, string)[] settings)
        {
            var config = new ConfigurationBuilder().AddInMemoryCollection(
                settings.Select(s => KeyValuePair.Create(s.Item1, (string?)s.Item2)).Append(KeyValuePair.Create("ConnectionStrings:Brookhaul", (string?)cs))).Build();
            return new NpgsqlConnectionStringBuilder(DataStore.From(config, "unused").ConnectionString);
        }
        // With neither setting given, 40 and 60 are the server's own values; Npgsql's would be 100
        // and 300. The pruning interval has to stay below the idle time for idle connections to be
        // closed on schedule.
        var defaults = Pool("Host=db");
        Assert.Equal(40, defaults.MaxPoolSize);
        Assert.Equal(60, defaults.ConnectionIdleLifetime);
        Assert.True(defaults.ConnectionPruningInterval < defaults.ConnectionIdleLifetime);
        Assert.Equal(7, Pool("Host=db", ("Server:DatabasePoolSize", "7"), ("Server:DatabaseIdleSeconds", "5")).MaxPoolSize);
        Assert.Equal(5, Pool("Host=db", ("Server:DatabaseIdleSeconds", "5")).ConnectionIdleLifetime);
        Assert.Equal(40, Pool("Host=db;Maximum Pool Size=40").MaxPoolSize);
    }
}
