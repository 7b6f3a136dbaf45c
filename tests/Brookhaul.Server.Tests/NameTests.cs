/*
 * Checks how the server compares and refuses player names, through the same requests a client
 * sends. Link asks for a name on an account, and the tests read the status: 204 when it is given,
 * 409 when a lookalike holds it, 400 when it has refused characters. One test rewinds stored keys
 * to their earlier form and restarts the server on the same database to see them folded. The last
 * runs the built server in a process of its own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.EntityFrameworkCore;

namespace Brookhaul.Server.Tests;

/// <summary>Names that look alike are one name; names that hide characters or turn text around are refused.</summary>
public class NameTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>
    /// Gives an account a name and password, proving ownership with its device secret. The reply is
    /// returned unchecked, since callers expect success, a conflict or a refusal.
    /// </summary>
    private static Task<HttpResponseMessage> Link(Player p, string name, string password = "river stones 1") =>
        p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name, password, secret = p.Secret });

    /// <summary>
    /// Pairs each store with names that differ as text but share a folded key. For example "ﬁsh"
    /// starts with a single ligature character; folding splits it into "fi", and upper-casing gives
    /// FISH, the same key as "fish".
    /// </summary>
    public static TheoryData<string, string, string> Lookalikes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var store in Tests.Stores.All())
        {
            data.Add(store, "Cheater", "Ｃｈｅａｔｅｒ");
            data.Add(store, "fish", "ﬁsh");
            data.Add(store, "1st", "①st");
            data.Add(store, "Ann", "ＡＮＮ");
            data.Add(store, "コ", "ｺ"); // half-width katakana
        }
        return data;
    }

    [Theory, MemberData(nameof(Lookalikes))]
    public async Task CompatibilityFormsOfATakenNameAreTaken(string store, string first, string second)
    {
        using var host = new TestHost(store);
        var a = await host.NewPlayer();
        var b = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NoContent, (await Link(a, first)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Link(b, second)).StatusCode);
        // Either spelling signs the owner in.
        var signIn = await host.Client().PostAsJsonAsync("/api/v1/auth/token", new { name = second, password = "river stones 1" });
        // Only the first account got a name, so signing in with the second spelling shows that the
        // lookup folds names too, not just the check for taken ones.
        Assert.Equal(HttpStatusCode.OK, signIn.StatusCode);
    }

    /// <summary>
    /// The same character can be fine or refused by its neighbours: the joiner U+200D is refused
    /// between letters but accepted inside an emoji sequence. Right-to-left letters are accepted;
    /// only the invisible marks that control direction are not.
    /// </summary>
    public static TheoryData<string, bool> ShownNames() => new()
    {
        { "Che\u200Bater", false },     // zero-width space
        { "\u202Eretaehc", false },     // right-to-left override
        { "a\u2066b\u2069", false },    // isolate
        { "a\u200Fb", false },          // right-to-left mark
        { "\u00ADsoft", false },        // soft hyphen
        { "\uFEFFname", false },        // byte-order mark
        { "\u2060joined", false },      // word joiner
        { "a\u200Db", false },          // a joiner between letters
        { "\u3164\u3164", false },      // blank letters
        { "a\u2028b", false },          // line separator
        { "\u2800\u2800", false },      // blank pattern
        { "👨\u200D👩\u200D👧 family", true },
        { "🏳\uFE0F\u200D🌈", true },
        { "Ærin the Brook 🌊", true },
        { "عمر", true },
        { "水の道", true },
    };

    [Theory, MemberData(nameof(ShownNames))]
    public async Task InvisibleAndDirectionCharactersAreRefusedInNames(string name, bool taken)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await Link(p, name);
        Assert.Equal(taken ? HttpStatusCode.NoContent : HttpStatusCode.BadRequest, reply.StatusCode);
        // A name can be refused for other reasons with the same status, so the message must speak
        // of a character.
        if (!taken) Assert.Contains("character", await reply.Error(), StringComparison.Ordinal);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task KeysMadeBeforeFoldingAreFoldedOnceAndClashingAccountsStillSignIn(string store)
    {
        var dataDir = Directory.CreateTempSubdirectory("bh-fold-").FullName;
        var pg = store == "postgres" ? Tests.Stores.NewPostgresDatabase() : "";
        (string, string)[] settings = [("data-dir", dataDir), ("ConnectionStrings:Brookhaul", pg)];
        try
        {
            using (var before = new TestHost(store, settings))
            {
                // Three names as the earlier server keyed them: trimmed and upper-cased only.
                foreach (var (name, password) in new[] { ("Cheater", "first owner pw"), ("Ｃｈｅａｔｅｒ", "second owner pw"), ("ﬁsh", "fish owner pw") })
                {
                    var p = await before.NewPlayer();
                    // The full-width name would now clash with "Cheater" and get 409, so that
                    // account first takes a placeholder name, which the update below replaces.
                    Assert.Equal(HttpStatusCode.NoContent, (await Link(p, name == "Ｃｈｅａｔｅｒ" ? "placeholder" : name, password)).StatusCode);
                    // Writes straight to the table, past the server's folding. The keys become
                    // "CHEATER", the full-width "ＣＨＥＡＴＥＲ" and "ﬁSH", as upper-casing leaves the
                    // ligature alone, so all three differ and can be stored together.
                    await before.OnStore(db => db.Accounts.Where(a => a.Id == p.Id)
                        .ExecuteUpdateAsync(u => u.SetProperty(a => a.Name, name).SetProperty(a => a.NameKey, name.Trim().ToUpperInvariant())));
                }
                // With its history row gone, the folding migration counts as pending and runs
                // again when the next host starts on this database.
                await before.OnStore(db => db.Database.ExecuteSqlRawAsync(
                    "DELETE FROM \"__EFMigrationsHistory\" WHERE \"MigrationId\" LIKE '%_FoldNameKeys'"));
            }

            using var after = new TestHost(store, settings);
            // The third account was stored as "ﬁsh" but signs in as "fish", which works only once
            // its key is folded. The full-width account would fold to CHEATER, which the first one
            // holds, so it must still be found by its earlier key.
            foreach (var (name, password) in new[] { ("Cheater", "first owner pw"), ("Ｃｈｅａｔｅｒ", "second owner pw"), ("fish", "fish owner pw") })
            {
                var signIn = await after.Client().PostAsJsonAsync("/api/v1/auth/token", new { name, password });
                Assert.True(signIn.StatusCode == HttpStatusCode.OK, name);
            }
            // The one that kept its earlier key may still set a new password under its name.
            var second = after.Client();
            var token = await (await second.PostAsJsonAsync("/api/v1/auth/token", new { name = "Ｃｈｅａｔｅｒ", password = "second owner pw" })).Body();
            second.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token.GetProperty("token").GetString());
            // Setting the same name again must not count as a clash, neither with its own row nor
            // with the first account's folded key.
            Assert.Equal(HttpStatusCode.NoContent, (await second.PutAsJsonAsync("/api/v1/accounts/me/login",
                new { name = "Ｃｈｅａｔｅｒ", password = "second owner new pw", currentPassword = "second owner pw" })).StatusCode);
            var newcomer = await after.NewPlayer();
            Assert.Equal(HttpStatusCode.Conflict, (await Link(newcomer, "FISH")).StatusCode);
            // The lower-case full-width form matches neither stored name exactly, yet it folds to
            // a key that is taken.
            Assert.Equal(HttpStatusCode.Conflict, (await Link(newcomer, "ｃｈｅａｔｅｒ")).StatusCode);
            await after.OnStore(async db => Assert.Contains("FISH", await db.Accounts.Select(a => a.NameKey).ToListAsync()));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Folding relies on the runtime's globalisation data, so this runs the built program with its
    /// own runtime configuration instead of hosting the server in the test.
    /// </summary>
    [Fact]
    public async Task TheServerProgramHasTheGlobalisationDataToFoldNames()
    {
        await using var server = await ServerProcess.StartAsync();
        using var http = server.Client();
        // Registers an account and signs it in over HTTP. Each player gets a separate client
        // because the token is set as a default header, which applies to everything that client
        // sends.
        async Task<Player> Player()
        {
            var account = await (await http.PostAsync("/api/v1/accounts", null)).Body();
            var token = await (await http.PostAsJsonAsync("/api/v1/auth/token",
                new { playerId = account.GetProperty("playerId").GetString(), secret = account.GetProperty("secret").GetString() })).Body();
            var c = server.Client();
            c.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token.GetProperty("token").GetString());
            return new Player(account.GetProperty("playerId").GetString()!, account.GetProperty("secret").GetString()!, token.GetProperty("token").GetString()!, c);
        }
        var a = await Player();
        var b = await Player();
        Assert.Equal(HttpStatusCode.NoContent, (await Link(a, "fish")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await Link(b, "ﬁsh")).StatusCode);
        a.Http.Dispose();
        b.Http.Dispose();
    }
}
