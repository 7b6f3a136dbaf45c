/*
 * Drives the map endpoints over HTTP: upload, download, browse, next and rate. A typical test
 * starts a TestHost, uploads Stage or a Variant, acts as the maker, another player or an anonymous
 * client, and reads the public list to see what was stored or counted. Rating depends on an order
 * of calls: Upload, then a clear reported with Road by someone other than the maker, then Rate.
 * Tests of stored behaviour run for each entry in Stores, while those of refused input use sqlite
 * alone.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Brookhaul.Core.Stage;

namespace Brookhaul.Server.Tests;

/// <summary>
/// Stage, Variant and Road have to agree. Variant edits Stage by exact text replacement, so a
/// changed spelling in Stage would silently leave the text as it was and give equal boards, which
/// the server answers with 409. Road must list the cells of Stage's solution, or the clears
/// reported with it would be refused.
/// </summary>
public class MapTests
{
    public static TheoryData<string> Stores => Tests.Stores.All();

    /// <summary>A 3 × 3 stage whose stored solution clears it.</summary>
    private const string Stage = """
        <?xml version="1.0" encoding="utf-8"?>
        <MapInfoVerB xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <StageName>my_river</StageName><MapWidth>3</MapWidth><MapHeight>3</MapHeight>
          <StartPos><x>2</x><y>0</y></StartPos><EndPos><x>0</x><y>1</y></EndPos>
          <TruckSize>1</TruckSize><StarRoadCount>0</StarRoadCount>
          <SolutionList>
            <SolutionRoad dirFrom="Right" dirTo="Left"><pos><x>2</x><y>0</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Right" dirTo="Up"><pos><x>1</x><y>0</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Down" dirTo="Left"><pos><x>1</x><y>1</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Right" dirTo="Left"><pos><x>0</x><y>1</y></pos></SolutionRoad>
          </SolutionList>
          <TileObjects>
            <TileObjectInfo><Pos><x>1</x><y>2</y></Pos><ObjectType>WaterSource</ObjectType><InnerInfos>
              <InnerInfoData><paramName>max</paramName><value>1</value></InnerInfoData>
              <InnerInfoData><paramName>waterType</paramName><value>7</value></InnerInfoData>
              <InnerInfoData><paramName>soiled</paramName><value>0</value></InnerInfoData>
            </InnerInfos></TileObjectInfo>
            <TileObjectInfo><Pos><x>0</x><y>2</y></Pos><ObjectType>WaterDestination</ObjectType><InnerInfos>
              <InnerInfoData><paramName>max</paramName><value>1</value></InnerInfoData><!--dest-->
              <InnerInfoData><paramName>waterType</paramName><value>7</value></InnerInfoData>
            </InnerInfos></TileObjectInfo>
          </TileObjects>
          <Tiles />
        </MapInfoVerB>
        """;

    private static StringContent Xml(string text) => new(text, Encoding.UTF8, "application/xml");

    /// <summary>Board number i of a set of different boards (heights and colours) that the same road clears.</summary>
    private static string Variant(int i) => Stage
        .Replace("<MapHeight>3</MapHeight>", $"<MapHeight>{3 + i % 9}</MapHeight>")
        .Replace("<value>7</value>", $"<value>{new[] { 7, 1, 2, 4 }[i / 9 % 4]}</value>")
        .Replace("my_river", "river_" + i);

    /// <summary>The cells of <see cref="Stage"/>'s stored road, as a clear reports them.</summary>
    private static readonly int[][] Road = [[2, 0], [1, 0], [1, 1], [0, 1]];

    /// <summary>
    /// Checks for 201 itself, so a refused upload fails here and not later as a missing id. Use it
    /// only where success is expected; tests of refusals post directly.
    /// </summary>
    private static async Task<string> Upload(Player p, string text = Stage)
    {
        var reply = await p.Http.PostAsync("/api/v1/maps", Xml(text));
        Assert.Equal(HttpStatusCode.Created, reply.StatusCode);
        return (await reply.Body()).GetProperty("id").GetString()!;
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task OthersGetTheBoardWithoutItsSolutionAndAPlayCountsOnceAPlayer(string store)
    {
        using var host = new TestHost(store);
        var p = await host.NewPlayer();
        await p.Http.PutAsJsonAsync("/api/v1/accounts/me/login", new { name = "Maker", password = "river stones 1", secret = p.Secret });
        var id = await Upload(p);
        Assert.Matches("^[a-z0-9]+$", id);

        async Task<MapInfoVerB> Read(HttpClient c)
        {
            var doc = await c.GetAsync("/api/v1/map/xml?map_id=" + id);
            Assert.Equal(HttpStatusCode.OK, doc.StatusCode);
            Assert.Equal("application/xml", doc.Content.Headers.ContentType?.MediaType);
            return StageXml.Read(await doc.Content.ReadAsStringAsync(), "downloaded");
        }
        var anyone = host.Client();
        var player = await host.NewPlayer();
        var board = await Read(anyone);
        Assert.Equal(3, board.MapWidth);
        Assert.Null(board.SolutionList);
        Assert.Null((await Read(player.Http)).SolutionList);
        // Read twice on purpose: with the anonymous read and the author's below there are four
        // downloads, of which only one may count as a play.
        Assert.Null((await Read(player.Http)).SolutionList);
        Assert.Equal(4, (await Read(p.Http)).SolutionList!.Count); // the author, as the editor opens it

        var list = (await (await anyone.GetAsync("/api/v1/maps?sort=played&page=1")).Body()).GetProperty("maps");
        var item = Assert.Single(list.EnumerateArray());
        Assert.Equal(id, item.GetProperty("id").GetString());
        Assert.Equal("my_river", item.GetProperty("name").GetString());
        Assert.Equal("Maker", item.GetProperty("author").GetString());
        Assert.Equal(3, item.GetProperty("width").GetInt32());
        Assert.Equal(1, item.GetProperty("plays").GetInt64()); // the other player's, once; not the anonymous read, not the author's
        Assert.Equal(0, item.GetProperty("ratings").GetInt32());
        Assert.Equal(HttpStatusCode.NotFound, (await anyone.GetAsync("/api/v1/map/xml?map_id=nosuchmap")).StatusCode);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheSameBoardTurnedOrMirroredIsSharedOnceAndAShippedStageNotAtAll(string store)
    {
        using var host = new TestHost(store);
        var maker = await host.NewPlayer();
        var copier = await host.NewPlayer();
        var id = await Upload(maker);
        var info = StageXml.Read(Stage, "stage");
        int playable = 0;
        // Goes through the board's symmetries and uploads each playable one as another player. The
        // 409 has to carry the first map's id, so a copy leads back to the existing map whatever
        // its name and orientation.
        for (int turn = 0; turn < Brookhaul.Content.StageSymmetry.Count; turn++)
        {
            var turned = Brookhaul.Content.StageSymmetry.Apply(info, turn);
            turned.StageName = "mine_now";
            var text = StageXml.ToText(turned);
            // A corner's outer cell keeps its side under some turns, so not every turn still clears.
            if (Endpoints.MapEndpoints.CheckStage(text, out _) != null) continue;
            playable++;
            var again = await copier.Http.PostAsync("/api/v1/maps", Xml(text));
            Assert.Equal(HttpStatusCode.Conflict, again.StatusCode);
            Assert.Equal(id, (await again.Body()).GetProperty("id").GetString());
        }
        // CheckStage returns null for a stage that passes, and turns that fail are skipped.
        // Without this minimum the loop could skip them all and the test would pass having checked
        // no duplicate.
        Assert.True(playable >= 2, "the stage and its mirror image");
        // This stage is refused although no player in the test has uploaded it, so uploads must be
        // compared with more than the shared maps.
        var shipped = await copier.Http.PostAsync("/api/v1/maps", Xml(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Stage", "begin_3.xml"))));
        Assert.Equal(HttpStatusCode.Conflict, shipped.StatusCode);
        await shipped.Error();
        var list = (await (await host.Client().GetAsync("/api/v1/maps")).Body()).GetProperty("maps");
        Assert.Equal(1, list.GetArrayLength());
        Assert.Equal(id, list[0].GetProperty("id").GetString());
    }

    /// <summary>
    /// Each row is a label for the failure message and a body to upload. Rows made with Replace
    /// break one thing in the valid Stage: the dest mark limits the edit to the destination, whose
    /// max becomes 2 against a source of 1, and the solution vanishes when its tags become comment
    /// marks. Replace returns the text unchanged when nothing matches, so a changed spelling in
    /// Stage would upload a valid stage and fail the row. The last two declare entities: one
    /// expands to 60 letters, the other names a local file.
    /// </summary>
    public static TheoryData<string, string> RefusedStages => new()
    {
        { "not XML", "this is not a stage" },
        { "another document", "<ChapterData><Name>x</Name></ChapterData>" },
        { "a solution missing its last cell", Stage.Replace("""<SolutionRoad dirFrom="Right" dirTo="Left"><pos><x>0</x><y>1</y></pos></SolutionRoad>""", "") },
        { "a solution that does not clear", Stage.Replace("<value>1</value></InnerInfoData><!--dest-->", "<value>2</value></InnerInfoData>") },
        { "no solution", Stage.Replace("<SolutionList>", "<!--").Replace("</SolutionList>", "-->") },
        { "a board over 11 × 11", Stage.Replace("<MapWidth>3</MapWidth><MapHeight>3</MapHeight>", "<MapWidth>12</MapWidth><MapHeight>12</MapHeight>") },
        { "an entity bomb", """<?xml version="1.0"?><!DOCTYPE m [<!ENTITY a "aaaaaaaaaa"><!ENTITY b "&a;&a;&a;&a;&a;&a;">]><MapInfoVerB><StageName>&b;</StageName></MapInfoVerB>""" },
        { "an external entity", """<?xml version="1.0"?><!DOCTYPE m [<!ENTITY x SYSTEM "file:///etc/passwd">]><MapInfoVerB><StageName>&x;</StageName></MapInfoVerB>""" },
    };

    [Theory, MemberData(nameof(RefusedStages))]
    public async Task StagesThatFailTheChecksAreRefusedWithAReasonAndNotStored(string what, string text)
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        var reply = await p.Http.PostAsync("/api/v1/maps", Xml(text));
        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{what}: {reply.StatusCode}");
        await reply.Error();
        Assert.Equal(0, (await (await host.Client().GetAsync("/api/v1/maps")).Body()).GetProperty("maps").GetArrayLength());
    }

    [Fact]
    public async Task UploadsNeedATokenXmlAndABoundedSize()
    {
        using var host = new TestHost("sqlite");
        var p = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client().PostAsync("/api/v1/maps", Xml(Stage))).StatusCode);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await p.Http.PostAsync("/api/v1/maps", Http.Json(Stage))).StatusCode);
        // 71,680 spaces after an element leave the XML and the board valid, so only the size can
        // be the reason for 413.
        var padded = Stage.Replace("<Tiles />", "<Tiles />" + new string(' ', 70 * 1024));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await p.Http.PostAsync("/api/v1/maps", Xml(padded))).StatusCode);
        Assert.Equal(0, (await (await host.Client().GetAsync("/api/v1/maps")).Body()).GetProperty("maps").GetArrayLength());
    }

    /// <summary>
    /// The last id consists of legal letters only, so its length of 65 alone is at fault.
    /// </summary>
    public static TheoryData<string> NotPlainIds => new() { "../etc", "a b", "a%2Fb", "x'--", "", new string('a', 65) };

    [Theory, MemberData(nameof(NotPlainIds))]
    public async Task IdsThatAreNotPlainAreRefused(string id)
    {
        using var host = new TestHost("sqlite");
        var http = host.Client();
        // Escaping keeps the id intact on its way: a%2Fb travels as a%252Fb, and the server
        // decodes it to the literal a%2Fb and not to a slash.
        var encoded = Uri.EscapeDataString(id);
        // The x%00 suffix ends user_id in a NUL character, so it is not plain even when id is
        // empty. In the rating URL only map_id is wrong. The client has no token, yet 400 is
        // expected and not 401, so the id has to be checked before the caller.
        foreach (var url in new[] { "/api/v1/map/xml?map_id=" + encoded, "/api/v1/map/next?user_id=" + encoded + "x%00",
                     "/api/v1/rating?map_id=" + encoded + "&rating=3&user_id=u1" })
        {
            var reply = await http.SendAsync(new HttpRequestMessage(url.Contains("rating", StringComparison.Ordinal) ? HttpMethod.Post : HttpMethod.Get, url));
            Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{url}: {reply.StatusCode}");
            await reply.Error();
        }
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task NextHandsEachStageOnceAndNeverTheRatersOwn(string store)
    {
        // This switch also makes the server remember which stages an anonymous user_id was handed;
        // the second half of the test runs without it.
        using var host = new TestHost(store, ("Server:AnonymousRatings", "true"));
        var maker = await host.NewPlayer();
        var older = await Upload(maker);
        // Keeps the two upload times apart, because the asserts rely on the newest stage coming
        // first.
        await Task.Delay(5);
        var newer = await Upload(maker, Variant(1));
        var http = host.Client();

        async Task<(HttpStatusCode, string)> Next(HttpClient c, string user)
        {
            var r = await c.GetAsync("/api/v1/map/next?user_id=" + user);
            return (r.StatusCode, await r.Content.ReadAsStringAsync());
        }
        Assert.Equal((HttpStatusCode.OK, newer), await Next(http, "alice"));
        Assert.Equal((HttpStatusCode.OK, older), await Next(http, "alice"));
        Assert.Equal(HttpStatusCode.NotFound, (await Next(http, "alice")).Item1);
        Assert.Equal((HttpStatusCode.OK, newer), await Next(http, "bob"));
        // The token decides who is asking, not user_id: both stages are the maker's own, so none
        // is left to hand out.
        Assert.Equal(HttpStatusCode.NotFound, (await Next(maker.Http, "whoever")).Item1);

        // With anonymous ids off (the default) an id is remembered nowhere: nobody can empty another's list.
        using var strict = new TestHost(store);
        var other = await strict.NewPlayer();
        var only = await Upload(other);
        var anyone = strict.Client();
        Assert.Equal((HttpStatusCode.OK, only), await Next(anyone, "carol"));
        Assert.Equal((HttpStatusCode.OK, only), await Next(anyone, "carol"));
    }

    /// <summary>
    /// Takes the rating as text so that tests can send values such as 2.5 or x. The user name makes
    /// no difference for a signed-in player; it matters where anonymous ratings are switched on. A
    /// failed request surfaces as an AggregateException, because the status is read from t.Result.
    /// </summary>
    private static Task<HttpStatusCode> Rate(HttpClient c, string id, string rating, string user = "u1") =>
        c.PostAsync($"/api/v1/rating?map_id={id}&rating={rating}&user_id={user}", Http.Json("")).ContinueWith(t => t.Result.StatusCode);

    [Theory, MemberData(nameof(Stores))]
    public async Task OnlyPlayersWhoClearedAStageAndDidNotMakeItRateIt(string store)
    {
        using var host = new TestHost(store);
        var maker = await host.NewPlayer();
        var id = await Upload(maker);
        var rater = await host.NewPlayer();
        var second = await host.NewPlayer();
        var anonymous = host.Client();

        Assert.Equal(HttpStatusCode.Forbidden, await Rate(rater.Http, id, "5")); // no verified clear yet
        // Road[..^1] stops at [1, 1], one cell short of the end. The report gets 422, and the 403
        // that follows shows that a failed report grants no right to rate.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await rater.Http.ReportClear("map", id, Road[..^1])).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, await Rate(rater.Http, id, "5"));
        Assert.Equal(HttpStatusCode.Created, (await rater.Http.ReportClear("map", id, Road)).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await second.Http.ReportClear("map", id, Road)).StatusCode);
        // The maker's clear is accepted too, so its 403 below can only come from owning the stage.
        Assert.Equal(HttpStatusCode.Created, (await maker.Http.ReportClear("map", id, Road)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, await Rate(rater.Http, id, "2"));
        Assert.Equal(HttpStatusCode.NoContent, await Rate(rater.Http, id, "5", "u2")); // the same player: replaces, whatever user_id says
        Assert.Equal(HttpStatusCode.NoContent, await Rate(second.Http, id, "4"));
        Assert.Equal(HttpStatusCode.Forbidden, await Rate(maker.Http, id, "5")); // its own stage
        Assert.Equal(HttpStatusCode.Unauthorized, await Rate(anonymous, id, "1")); // anonymous ids are off by default
        // Sent by a player who may rate this stage, so only the value can be at fault: whole
        // numbers from 1 to 5 are allowed.
        foreach (var bad in new[] { "0", "6", "x", "2.5", "-1", "" })
            Assert.Equal(HttpStatusCode.BadRequest, await Rate(rater.Http, id, bad));
        Assert.Equal(HttpStatusCode.NotFound, await Rate(rater.Http, "nosuchmap", "3"));

        var item = (await (await anonymous.GetAsync("/api/v1/maps?sort=top")).Body()).GetProperty("maps")[0];
        // Two ratings, as the rater's 5 replaced the 2: (5 + 4) / 2 = 4.5. Had all three been
        // kept, the average would be 3.67.
        Assert.Equal(2, item.GetProperty("ratings").GetInt32());
        Assert.Equal(4.5, item.GetProperty("rating").GetDouble());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnonymousRatingsWhenSwitchedOnAreThrottledAndWeighLess(string store)
    {
        using var host = new TestHost(store, ("Server:AnonymousRatings", "true"), ("Server:AnonymousRatingsPerMinute", "5"));
        var maker = await host.NewPlayer();
        var id = await Upload(maker);
        var rater = await host.NewPlayer();
        await rater.Http.ReportClear("map", id, Road);
        Assert.Equal(HttpStatusCode.NoContent, await Rate(rater.Http, id, "5"));
        var anonymous = host.Client();
        // Five names from one client use up the five a minute. The next request has a new name as
        // well and still gets 429, so a changed user_id brings no new allowance. The signed-in
        // rating above did not count towards it.
        for (int i = 0; i < 5; i++) Assert.Equal(HttpStatusCode.NoContent, await Rate(anonymous, id, "1", "sock" + i));
        var refused = await anonymous.PostAsync($"/api/v1/rating?map_id={id}&rating=1&user_id=sock9", null);
        Assert.Equal((HttpStatusCode)429, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);

        // Five anonymous 1s at a tenth each against one player's 5: (5 + 0.5) / 1.5.
        var item = (await (await anonymous.GetAsync("/api/v1/maps?sort=top")).Body()).GetProperty("maps")[0];
        // The count treats the six ratings alike; only the average is weighted. 5.5 / 1.5 =
        // 3.666…, which the server gives as 3.67.
        Assert.Equal(6, item.GetProperty("ratings").GetInt32());
        Assert.Equal(3.67, item.GetProperty("rating").GetDouble());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task BrowsingSortsAndPages(string store)
    {
        using var host = new TestHost(store, ("Server:MaxMapsPerPlayer", "30"), ("Server:UploadsPerDay", "30"));
        var maker = await host.NewPlayer();
        var ids = new List<string>();
        // Variants 0 to 22 are different boards: the heights repeat after nine, but the water type
        // changes then. Number 9 is 3 high like number 0, with type 1 instead of 7.
        for (int i = 0; i < 23; i++) ids.Add(await Upload(maker, Variant(i)));
        var http = host.Client();
        var rater = await host.NewPlayer();
        // ids[3] with a 5 must come before ids[7] with a 4. Neither is among the newest, so a list
        // sorted by date would not pass for this one.
        foreach (var (i, rating) in new[] { (3, "5"), (7, "4") })
        {
            Assert.Equal(HttpStatusCode.Created, (await rater.Http.ReportClear("map", ids[i], Road)).StatusCode);
            Assert.Equal(HttpStatusCode.NoContent, await Rate(rater.Http, ids[i], rating));
        }
        // The only map download in this test, made by a player other than the maker so that it
        // counts as a play.
        await rater.Http.GetAsync("/api/v1/map/xml?map_id=" + ids[9]);

        async Task<List<string>> Page(string query) =>
            (await (await http.GetAsync("/api/v1/maps?" + query)).Body()).GetProperty("maps").EnumerateArray().Select(m => m.GetProperty("id").GetString()!).ToList();
        // 23 maps with 20 to a page leave 3 for page 2, and the empty overlap shows that no map is
        // on both pages.
        var first = await Page("sort=new&page=1");
        var second = await Page("sort=new&page=2");
        Assert.Equal(20, first.Count);
        Assert.Equal(3, second.Count);
        Assert.Empty(first.Intersect(second));
        Assert.Equal([ids[3], ids[7]], (await Page("sort=top")).Take(2));
        Assert.Equal(ids[9], (await Page("sort=played"))[0]);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/api/v1/maps?sort=worst")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.GetAsync("/api/v1/maps?page=0")).StatusCode);
    }
}
