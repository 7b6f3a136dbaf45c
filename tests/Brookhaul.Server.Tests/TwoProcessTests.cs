/*
 * Runs the server program in child processes, to check what a host inside the test process cannot
 * show. The first test lets four clients of one account commit at the same time through two
 * servers on one database, then compares the save read from each server with the commits that were
 * answered OK. The clients coordinate only through version conflicts: a refused one merges onto
 * the copy in the reply and tries again. The second test starts a single server without extra
 * settings.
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
        // All clients sign in to this one account, so every commit competes for the same save.
        var credentials = new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() };
        const int clients = 4, commitsEach = 25;
        var http = new List<HttpClient>();
        for (int k = 0; k < clients; k++)
        {
            // Even clients commit through a and odd ones through b, two on each, so conflicts
            // arise across the processes as well as within one.
            var c = (k % 2 == 0 ? a : b).Client();
            // Sign in through the other process: a token from one is honoured by both.
            using var signer = (k % 2 == 0 ? b : a).Client();
            var token = (await (await signer.PostAsJsonAsync("/api/v1/auth/token", credentials)).Body()).GetProperty("token").GetString();
            c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
            http.Add(c);
        }
        // Creates version 1 with empty data, so that each client's first read finds a copy to
        // build on.
        Assert.Equal(HttpStatusCode.OK, (await http[0].Commit(null, new Dictionary<string, string>())).StatusCode);

        // Each task writes only its own slot, and the lists are read after WhenAll, so no lock is
        // needed.
        var acknowledged = new List<int>[clients];
        await Task.WhenAll(Enumerable.Range(0, clients).Select(k => Task.Run(async () =>
        {
            acknowledged[k] = new List<int>();
            var copy = await (await http[k].GetAsync("/api/v1/saves/brookhaul")).Body();
            for (int i = 0; i < commitsEach; i++)
            {
                while (true)
                {
                    // Starts from all the stored data, not just this client's key; leaving the
                    // other keys out would erase commits already acknowledged to other clients.
                    var data = JsonSerializer.Deserialize<Dictionary<string, string>>(copy.GetProperty("data").GetRawText())!;
                    var key = "c" + k;
                    // The value grows by one number per commit: "0", then "0,1", then "0,1,2".
                    data[key] = data.TryGetValue(key, out var list) && list.Length > 0 ? list + "," + i : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    long version = copy.GetProperty("version").GetInt64();
                    var reply = await http[k].Commit(version, data);
                    if (reply.StatusCode == HttpStatusCode.OK)
                    {
                        acknowledged[k].Add(i);
                        copy = await (await http[k].GetAsync("/api/v1/saves/brookhaul")).Body();
                        break;
                    }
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
            // The first commit plus 4 * 25 gives version 101. A commit counted twice or lost would
            // change the number.
            Assert.Equal(1 + clients * commitsEach, final.GetProperty("version").GetInt64());
            for (int k = 0; k < clients; k++)
            {
                var stored = final.GetProperty("data").GetProperty("c" + k).GetString()!.Split(',').Select(int.Parse).ToList();
                // Compares order as well as content, so a lost commit shows as a gap in 0 to 24.
                Assert.Equal(acknowledged[k], stored);
            }
        }
        foreach (var c in http) c.Dispose();
    }

    [Fact]
    public async Task TheServerProcessStartsOnSqliteAndAnswersOnLoopback()
    {
        await using var server = await ServerProcess.StartAsync();
        Assert.Equal("127.0.0.1", server.BaseAddress.Host);
        using var http = server.Client();
        Assert.Matches("^[0-9]+$", await http.GetStringAsync("/api/v1/time"));
        // The database file must lie in the data folder given to the process, not in its working
        // directory.
        Assert.True(File.Exists(Path.Combine(server.DataDir, "brookhaul.db")));
    }
}
