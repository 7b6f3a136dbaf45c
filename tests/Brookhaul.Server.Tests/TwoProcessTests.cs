/*
 * Runs the server as real separate processes and checks that commits and clears survive
 * concurrency and a crash. Two tests start two processes on one PostgreSQL database, let several
 * clients write at once, and compare what was acknowledged with what is stored. Clients follow the
 * save protocol: read a copy, change it, commit against its version, and on 409 start again from
 * the newer copy. The last test only starts one process on SQLite and looks at its address and
 * file.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Brookhaul.Server.Tests;

/// <summary>Several server processes behind one PostgreSQL database, as behind a load balancer.</summary>
public class TwoProcessTests
{
    [PostgresFact]
    public async Task ClientsCommittingThroughTwoProcessesLoseNoAcknowledgedCommit()
    {
        // Environment names use a double underscore where configuration keys have a colon, so the
        // second entry sets Server:SignInPerMinute.
        var env = new Dictionary<string, string?>
        {
            ["BROOKHAUL_DATABASE"] = Stores.NewPostgresDatabase(),
            ["Server__SignInPerMinute"] = "10000",
        };
        // Both start at once on an empty database: the schema is made once.
        var started = await Task.WhenAll(ServerProcess.StartAsync(env), ServerProcess.StartAsync(env));
        await using var a = started[0];
        await using var b = started[1];

        using var setup = a.Client();
        var account = await (await setup.PostAsync("/api/v1/accounts", null)).Body();
        var credentials = new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() };
        const int clients = 4, commitsEach = 25;
        var http = new List<HttpClient>();
        for (int k = 0; k < clients; k++)
        {
            var c = (k % 2 == 0 ? a : b).Client();
            // Sign in through the other process: a token from one is honoured by both.
            using var signer = (k % 2 == 0 ? b : a).Client();
            var token = (await (await signer.PostAsJsonAsync("/api/v1/auth/token", credentials)).Body()).GetProperty("token").GetString();
            c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            http.Add(c);
        }
        // A null base version makes the first save. It becomes version 1, which the final version
        // count below relies on.
        Assert.Equal(HttpStatusCode.OK, (await http[0].Commit(null, new Dictionary<string, string>())).StatusCode);

        var acknowledged = new List<int>[clients];
        // Each task writes only its own slot of the array, so no lock is needed.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(k => Task.Run(async () =>
        {
            acknowledged[k] = new List<int>();
            var copy = await (await http[k].GetAsync("/api/v1/saves/brookhaul")).Body();
            for (int i = 0; i < commitsEach; i++)
            {
                while (true)
                {
                    var data = JsonSerializer.Deserialize<Dictionary<string, string>>(copy.GetProperty("data").GetRawText())!;
                    var key = "c" + k;
                    // Appends this step to the client's own key: with "0,1" stored and i = 2 it
                    // becomes "0,1,2". Other clients' keys are sent back as read, so a commit
                    // accepted on a stale copy would wipe their entries and show up at the end.
                    data[key] = data.TryGetValue(key, out var list) && list.Length > 0 ? list + "," + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    long version = copy.GetProperty("version").GetInt64();
                    var reply = await http[k].Commit(version, data);
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        acknowledged[k].Add(i);
                        // Reads again for the new version, which may already include other
                        // clients' commits.
                        copy = await (await http[k].GetAsync("/api/v1/saves/brookhaul")).Body();
                        break;
                    }
                    // Losing a race is the one failure allowed; any other status ends the test.
                    Assert.Equal(HttpStatusCode.Conflict, reply.StatusCode);
                    copy = (await reply.Body()).GetProperty("current"); // merge on what won, and try again
                }
            }
        })));

        foreach (var server in new[] { a, b })
        {
            using var reader = server.Client();
            reader.DefaultRequestHeaders.Authorization = http[0].DefaultRequestHeaders.Authorization;
            var final = await (await reader.GetAsync("/api/v1/saves/brookhaul")).Body();
            // One first save plus 4 × 25 commits gives 101: each acknowledged commit raises the
            // version by one and a 409 does not.
            Assert.Equal(1 + clients * commitsEach, final.GetProperty("version").GetInt64());
            for (int k = 0; k < clients; k++)
            {
                var stored = final.GetProperty("data").GetProperty("c" + k).GetString()!.Split(',').Select(int.Parse).ToList();
                // Comparing whole lists catches a lost, doubled or reordered entry, on both
                // processes.
                Assert.Equal(acknowledged[k], stored);
            }
        }
        foreach (var c in http) c.Dispose();
    }

    [PostgresFact]
    public async Task KillingOneProcessDuringCommitsAndClearsLosesAndDoublesNothingAcknowledged()
    {
        var env = new Dictionary<string, string?>
        {
            ["BROOKHAUL_DATABASE"] = Stores.NewPostgresDatabase(),
            ["Server__SignInPerMinute"] = "10000",
        };
        var started = await Task.WhenAll(ServerProcess.StartAsync(env), ServerProcess.StartAsync(env));
        await using var a = started[0];
        await using var b = started[1];
        // 24 distinct stages, one for each step, so a client never clears the same stage twice on
        // purpose.
        var stages = Enumerable.Range(1, 12).Select(i => "begin_" + i).Concat(Enumerable.Range(1, 12).Select(i => "boil_" + i)).ToList();
        const int clients = 6, stepsEach = 24;
        int done = 0, serverErrors = 0;
        // 6 × 24 = 144 steps in all, so the kill is signalled after 48, while much work is still
        // to come.
        var killAt = clients * stepsEach / 3;
        // Keeps the code waiting for the signal from running inside the worker that sets it.
        var killed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // Tries the first process, then the second, and returns a null status only when neither
        // answered. An error status counts as an answer and is returned; 5xx replies are also
        // tallied for the final check.
        async Task<(HttpStatusCode? Status, System.Text.Json.JsonElement Body)> Send(Func<HttpClient, Task<HttpResponseMessage>> call, HttpClient first, HttpClient second)
        {
            foreach (var http in new[] { first, second })
            {
                try
                {
                    var reply = await call(http);
                    if ((int)reply.StatusCode >= 500) Interlocked.Increment(ref serverErrors);
                    var text = await reply.Content.ReadAsStringAsync();
                    // The element is cloned so that it does not depend on the parsed document; an
                    // empty body gives a default element.
                    return (reply.StatusCode, text.Length > 0 ? System.Text.Json.JsonDocument.Parse(text).RootElement.Clone() : default);
                }
                catch (HttpRequestException) { } // the process died under it: no answer, so nothing acknowledged
                catch (TaskCanceledException) { }
            }
            return (null, default);
        }

        var work = Enumerable.Range(0, clients).Select(k => Task.Run(async () =>
        {
            // Half the clients start on the process that will be killed and fall over to the
            // other; the rest do the reverse.
            var (home, spare) = k % 2 == 0 ? (a, b) : (b, a);
            using var setup = home.Client();
            var account = await (await setup.PostAsync("/api/v1/accounts", null)).Body();
            var credentials = new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() };
            var token = (await (await setup.PostAsJsonAsync("/api/v1/auth/token", credentials)).Body()).GetProperty("token").GetString();
            using var first = home.Client();
            using var second = spare.Client();
            foreach (var c in new[] { first, second }) c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            Assert.Equal(HttpStatusCode.OK, (await first.Commit(null, new Dictionary<string, string>())).StatusCode);
            var acknowledged = new List<int>();
            var cleared = new HashSet<string>();
            for (int i = 0; i < stepsEach; i++)
            {
                // A commit, retried after no answer only when the copy does not already hold it.
                while (true)
                {
                    // Reading anew in each round is what reveals whether a commit that got no
                    // answer was applied.
                    var (status, copy) = await Send(h => h.GetAsync("/api/v1/saves/brookhaul"), first, second);
                    Assert.Equal(HttpStatusCode.OK, status);
                    var data = JsonSerializer.Deserialize<Dictionary<string, string>>(copy.GetProperty("data").GetRawText())!;
                    var list = data.TryGetValue("c", out var l) && l.Length > 0 ? l.Split(',').ToList() : new List<string>();
                    if (list.Contains(i.ToString(System.Globalization.CultureInfo.InvariantCulture))) break; // applied, though never acknowledged
                    list.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    data["c"] = string.Join(",", list);
                    // Both tries carry the same base version. If the first process applied the
                    // commit and then died, the second answers 409, and the next round finds the
                    // step in the list and does not add it twice.
                    var (committed, _) = await Send(h => h.Commit(copy.GetProperty("version").GetInt64(), data), first, second);
                    if (committed == HttpStatusCode.OK) { acknowledged.Add(i); break; }
                    // Null means no answer and 409 a stale version; both are settled by going
                    // round again.
                    Assert.True(committed is null or HttpStatusCode.Conflict, $"commit: {committed}");
                }
                // A clear, which may be sent again whatever happened: it counts once.
                var stage = stages[i];
                var (clearStatus, _) = await Send(h => h.ReportClear("stage", stage, Http.ShippedRoad(stage)), first, second);
                while (clearStatus == null) (clearStatus, _) = await Send(h => h.ReportClear("stage", stage, Http.ShippedRoad(stage)), first, second);
                // A repeated report is answered with 201 like the first.
                Assert.Equal(HttpStatusCode.Created, clearStatus);
                cleared.Add(stage);
                // Each increment returns a different number, so exactly one worker sees killAt.
                if (Interlocked.Increment(ref done) == killAt) killed.TrySetResult();
            }

            // Read back through the process that is still up.
            await killed.Task;
            // Only a is killed, so b is the one to read from, whichever process was this client's
            // home.
            var survivor = b.Client();
            survivor.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            var final = await (await survivor.GetAsync("/api/v1/saves/brookhaul")).Body();
            var stored = final.GetProperty("data").GetProperty("c").GetString()!.Split(',').Select(int.Parse).ToList();
            Assert.Equal(stored.Distinct().Count(), stored.Count); // nothing doubled
            Assert.All(acknowledged, i => Assert.Contains(i, stored)); // nothing acknowledged lost
            // Stricter than the two checks above: all steps from 0 to 23, in order, including
            // those applied without an acknowledgement.
            Assert.Equal(Enumerable.Range(0, stepsEach), stored);
            var me = (await (await survivor.GetAsync("/api/v1/leaderboard")).Body()).GetProperty("me");
            // The score equals the number of distinct stages cleared, so a clear sent twice must
            // have counted once.
            Assert.Equal(cleared.Count, me.GetProperty("score").GetInt64());
        })).ToList();

        // The time limits turn a stall into a failure and not an endless run.
        await killed.Task.WaitAsync(TimeSpan.FromMinutes(3));
        await a.KillAsync();
        // Awaiting the workers also brings out any assertion that failed inside them.
        await Task.WhenAll(work).WaitAsync(TimeSpan.FromMinutes(3));
        // A client may see a dropped connection or a conflict, but no 5xx answer from either
        // process.
        Assert.Equal(0, serverErrors);
    }

    [Fact]
    public async Task TheServerProcessStartsOnSqliteAndAnswersOnLoopback()
    {
        // Started without a database setting, the process falls back to SQLite in its data folder,
        // which the file check below confirms.
        await using var server = await ServerProcess.StartAsync();
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        using var http = server.Client();
        Assert.Matches("^[0-9]+$", await http.GetStringAsync("/api/v1/time"));
        Assert.True(File.Exists(Path.Combine(server.DataDir, "brookhaul.db")));
    }
}
