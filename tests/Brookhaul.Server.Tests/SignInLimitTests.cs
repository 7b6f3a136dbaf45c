/*
 * Checks how the server slows password guessing and account creation, with limits lowered by
 * settings or time driven by a fake clock. Link gives a device account a name and password; SignIn
 * then tries passwords and returns the bare status, where 401 means the guess was checked and 429
 * means it was turned away. The tests cover waits per name and per address, counts shared by two
 * hosts on one store, the cap on new accounts, and the rules for acceptable passwords.
 */
using System.Net;
using System.Net.Http.Json;
using Brookhaul.Server.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Brookhaul.Server.Tests;

/// <summary>
/// Guessing is slowed per name and per address, counted in the store. In-process clients all come from one
/// address, as players behind one shared address (NAT, a proxy) do.
/// </summary>
public class SignInLimitTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// Returns the status without asserting, because failures are what these tests count.
    /// </summary>
    private static async Task<HttpStatusCode> SignIn(HttpClient http, string name, string password) =>
        (await http.PostAsJsonAsync("/api/v1/auth/token", new { name, password })).StatusCode;

    /// <summary>
    /// Sends the device secret, which a first link requires. The assertion makes a failed setup
    /// show here and not as a puzzling 401 later.
    /// </summary>
    private static async Task Link(Player p, string name, string password) =>
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name, password, secret = p.Secret })).StatusCode);

    [Theory, MemberData(nameof(Stores))]
    public async Task WrongGuessesForOneNameDelayOnlyThatNameAndNotOthersBehindTheSameAddress(string store)
    {
        // This clock moves only when Advance is called, so no wait can run out during the test,
        // however slow the machine is.
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        using var host = new TestHost(store) { Services = s => s.Replace(ServiceDescriptor.Singleton<TimeProvider>(clock)) };
        var victim = await host.NewPlayer();
        var neighbour = await host.NewPlayer();
        await Link(victim, "Victim", "a good long secret");
        await Link(neighbour, "Neighbour", "another good secret");

        var guesser = host.Client();
        var codes = new List<HttpStatusCode>();
        // The name was linked as "Victim" but is guessed as "victim", while the refused sign-in
        // below uses "Victim" again: the wait applies whatever the letter case.
        for (int i = 0; i < 30; i++) codes.Add(await SignIn(guesser, "victim", "guess number " + i));
        // The first few are checked (401); past them the name waits, so most guesses are not even tried.
        Assert.All(codes.Take(5), c => Assert.Equal(HttpStatusCode.Unauthorized, c));
        // At least 20 of the 30 guesses must be turned away. The joined codes are the failure
        // message, showing where the switch from 401 to 429 came.
        Assert.True(codes.Count(c => c == HttpStatusCode.TooManyRequests) >= 20, string.Join(",", codes));
        // Even the right password is refused during the wait, so a guesser learns nothing from the
        // answer.
        var refused = await guesser.PostAsJsonAsync("/api/v1/auth/token", new { name = "Victim", password = "a good long secret" });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // Delta is set only when Retry-After is given in seconds and not as a date.
        Assert.NotNull(refused.Headers.RetryAfter?.Delta);
        Assert.Contains("wait", await refused.Error(), StringComparison.Ordinal);

        // Everyone else on the address signs in, makes accounts and signs in by device as before.
        Assert.Equal(HttpStatusCode.OK, await SignIn(host.Client(), "Neighbour", "another good secret"));
        await host.NewPlayer();

        // The owner gets in once the wait is over.
        clock.Advance(TimeSpan.FromSeconds(301));
        // One jump of the fake clock is enough; no successful sign-in or other reset was needed in
        // between.
        Assert.Equal(HttpStatusCode.OK, await SignIn(host.Client(), "Victim", "a good long secret"));

        var logs = host.Logs.Entries.Select(e => e.Text).ToList();
        // The entry must name the account as it was typed, in lower case.
        Assert.Contains(logs, l => l.Contains("Sign-in failed", StringComparison.Ordinal) && l.Contains("victim", StringComparison.Ordinal));
        Assert.Contains(logs, l => l.Contains("Sign-in refused", StringComparison.Ordinal));
        // These two fragments cover each wrong guess and the victim's real password; neither may
        // reach a log entry.
        Assert.DoesNotContain(logs, l => l.Contains("guess number", StringComparison.Ordinal) || l.Contains("good long secret", StringComparison.Ordinal));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task EveryProcessOnTheStoreSeesTheSameCount(string store)
    {
        // Both hosts get these settings, which TestHost applies after its own, so they share one
        // SQLite file or one PostgreSQL database in place of a fresh store each.
        var dataDir = Directory.CreateTempSubdirectory("bh-limits-").FullName;
        var pg = store == "postgres" ? Tests.Stores.NewPostgresDatabase() : "";
        (string, string)[] settings = [("data-dir", dataDir), ("ConnectionStrings:Brookhaul", pg), ("Server:SignInFreeFailures", "3")];
        try
        {
            using var a = new TestHost(store, settings);
            using var b = new TestHost(store, settings);
            var owner = await a.NewPlayer();
            await Link(owner, "Shared", "a good long secret");
            var viaA = a.Client();
            var viaB = b.Client();
            Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(viaA, "Shared", "wrong one"));
            Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(viaB, "Shared", "wrong two"));
            Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(viaA, "Shared", "wrong three"));
            // Three failures are free: two went through a and one through b. The fourth try goes
            // to b, which saw just one itself, so a 429 here proves the count is read from the
            // store.
            Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn(viaB, "Shared", "a good long secret"));
        }
        finally
        {
            // Pooled connections keep the SQLite file open after the hosts are disposed; closing
            // them lets the folder be deleted. A folder still in use is left behind and does not
            // fail the test.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnAddressGuessingManyNamesWaitsButItsDeviceSignInsAndNewAccountsDoNot(string store)
    {
        using var host = new TestHost(store, ("Server:SignInFailuresPerAddress", "10"));
        var http = host.Client();
        // Ten different names with one failure each, so it is the address that reaches its limit
        // of 10 and not any single name.
        for (int i = 0; i < 10; i++) Assert.Equal(HttpStatusCode.Unauthorized, await SignIn(http, "name" + i, "some password"));
        var refused = await http.PostAsJsonAsync("/api/v1/auth/token", new { name = "name99", password = "some password" });
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // The wait told to the client is at least a second and no longer than the window over
        // which failures count.
        Assert.InRange(refused.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, SignInLimits.FailureWindow.TotalSeconds);
        // The address is waiting at this point, yet creating an account still works.
        Assert.Equal(HttpStatusCode.Created, (await http.PostAsync("/api/v1/accounts", null)).StatusCode);
        await host.NewPlayer(); // makes a device account and signs in with it
        // Wrong device secrets are not guesses worth counting against the address either.
        for (int i = 0; i < 20; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsJsonAsync("/api/v1/auth/token", new { playerId = "p" + i, secret = "nope" })).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task NewAccountsFromOneAddressAreCapped(string store)
    {
        using var host = new TestHost(store, ("Server:AccountsPerAddressPerHour", "3"));
        var http = host.Client();
        var codes = new List<HttpStatusCode>();
        // With a cap of 3, the fourth request is the first to be refused; the collection check
        // below also fixes the order.
        for (int i = 0; i < 4; i++) codes.Add((await http.PostAsync("/api/v1/accounts", null)).StatusCode);
        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests], codes);
    }

    /// <summary>
    /// Each row is a password and whether it is accepted. The refused ones include changed letter
    /// case ("PASSWORD123"), added digits ("iloveyou2024"), a short unit repeated ("abcabcabc" is
    /// "abc" three times) and padding with spaces.
    /// </summary>
    public static TheoryData<string, bool> Passwords() => new()
    {
        { "12345678", false },
        { "password", false },
        { "Password1", false },
        { "PASSWORD123", false },
        { "iloveyou2024", false },
        { "qwertyuiop", false },
        { "        ", false },
        { "aaaaaaaaaa", false },
        { "abcabcabc", false },
        { "  12121212  ", false },
        { "correct horse battery", true },
        { "tr0ub4dor&3x", true },
        { "Ærin's own words", true },
    };

    [Theory, MemberData(nameof(Passwords))]
    public async Task CommonAndRepeatedPasswordsAreRefused(string password, bool taken)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        // The name and secret are valid in each case, so the password alone decides between 204
        // and 400.
        var reply = await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Someone", password, secret = p.Secret });
        Assert.Equal(taken ? HttpStatusCode.NoContent : HttpStatusCode.BadRequest, reply.StatusCode);
        if (!taken) Assert.Contains("password", await reply.Error(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Guards against a word list that loads empty or cut short, which would let common passwords
    /// through without an error.
    /// </summary>
    [Fact]
    public void TheListHoldsThousandsOfCommonChoices() => Assert.InRange(new PasswordPolicy().CommonCount, 3000, 100_000);
}
