/*
 * Runs MapContentClient against a LoopbackServer and a temporary stage folder, covering download,
 * browsing, rating and upload. A test sets the server's reply first, makes one or more client
 * calls, and then checks the returned Value or Error, the request the server recorded, and the
 * files in the data folder. Refusals are checked from both sides: input refused up front must
 * leave no request, and a refused reply must leave no file.
 */
using Brookhaul.Core;
using Brookhaul.Core.Editor;
using Brookhaul.Core.Stage;
using Brookhaul.Core.Run;

namespace Brookhaul.Core.Tests.Editor;

public sealed class MapContentClientTests : IDisposable
{
    // Not made the run in use: the client has to work from the run it is given.
    private readonly StageFolderRun folders = new();
    private TempFolder data => folders.Data;
    private RunContext run => folders.Run;
    private readonly LoopbackServer server = new();

    public void Dispose()
    {
        server.Dispose();
        folders.Dispose();
    }

    /// <summary>
    /// Without a token the client is not signed in, which is enough for loading and browsing but
    /// not for Upload.
    /// </summary>
    private MapContentClient Client(string? token = null) => new(run.Stages, new MapServerAccess(server.Address, token));

    /// <summary>
    /// The smallest stage these tests need: three cells in a row, start at the left, end at the
    /// right, and no stored solution.
    /// </summary>
    private static string Stage => StageXml.ToText(new MapInfoVerB
    {
        StageName = "x", MapWidth = 3, MapHeight = 1, StartPos = new(0, 0), EndPos = new(2, 0), TruckSize = 1,
    });

    /// <summary>
    /// Searches subfolders too, so a file written anywhere below the data folder is noticed.
    /// </summary>
    private string[] Files => Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories);

    [Fact]
    public async Task AStageReplyIsSavedUnderItsId()
    {
        server.Body = Stage;
        using var client = Client();
        var r = await client.LoadMapCMS("abc-12");
        Assert.Null(r.Error);
        Assert.Equal("cms_abc-12", r.Value);
        Assert.Equal("/api/v1/map/xml?map_id=abc-12", server.Requests.Single().Target);
        // The document calls itself "x", yet the loaded stage bears the name it was saved under.
        Assert.Equal("cms_abc-12", new MapSerializer(run.Stages).LoadMapInfo("cms_abc-12")!.StageName);
    }

    [Theory]
    [InlineData(500, "stage")]
    [InlineData(404, "stage")]
    [InlineData(200, "<html>not found</html>")]
    [InlineData(200, "<MapInfoVerB><MapWidth>40</MapWidth></MapInfoVerB>")]
    [InlineData(200, "")]
    public async Task AReplyThatIsNotASuccessfulStageWritesNothing(int status, string body)
    {
        server.Status = status;
        // The word "stage" stands for a valid document, so in the 500 and 404 rows the status
        // alone has to cause the refusal. The 200 rows turn it round: good status, unusable body.
        server.Body = body == "stage" ? Stage : body;
        using var client = Client();
        var r = await client.LoadMapCMS("abc");
        Assert.NotNull(r.Error);
        Assert.Empty(Files);
    }

    [Fact]
    public async Task AnOversizedReplyIsRefused()
    {
        // The name alone is as long as the whole limit, so with its surrounding tags the document
        // is certain to exceed it.
        server.Body = Stage.Replace("<StageName>x</StageName>", "<StageName>" + new string('a', MapContentClient.MaxStageBytes) + "</StageName>");
        using var client = Client();
        var r = await client.LoadMapCMS("abc");
        Assert.Contains("too large", r.Error);
        Assert.Empty(Files);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a b")]
    [InlineData("a%2Fb")]
    [InlineData("a/b")]
    [InlineData("")]
    public async Task IdsThatAreNotPlainAreRefusedWithoutARequest(string id)
    {
        using var client = Client();
        var r = await client.LoadMapCMS(id);
        Assert.NotNull(r.Error);
        // The id goes into both the request's query and the file name, so it has to be checked
        // before either is built.
        Assert.Empty(server.Requests);
        Assert.Empty(Files);
    }

    [Theory]
    [InlineData("next-1\n", "next-1")]
    [InlineData("../../etc", null)]
    [InlineData("<html>", null)]
    public async Task TheNextMapReplyIsUsedOnlyWhenItIsABareId(string reply, string? id)
    {
        server.Body = reply;
        using var client = Client();
        var r = await client.NextMapId("me & you");
        // The trailing line break in "next-1\n" is trimmed off, while a reply with slashes or
        // angle brackets gives no id at all.
        Assert.Equal(id, r.Value);
        // Unescaped, the "&" in the user id would end the value and begin a new parameter; it has
        // to arrive as %26, and the spaces as %20.
        Assert.Equal("/api/v1/map/next?user_id=me%20%26%20you", server.Requests.Single().Target);
    }

    [Fact]
    public async Task ARatingIsPostedWithEachValueEncodedOnce()
    {
        using var client = Client("tok");
        var r = await client.TryRate("m1", 4, "a+b%");
        Assert.True(r.Value);
        var req = server.Requests.Single();
        Assert.Equal("POST", req.Method);
        // "a+b%" becomes "a%2Bb%25". Encoding it twice would give "a%252Bb%2525", and a bare "+"
        // may be read as a space.
        Assert.Equal("/api/v1/rating?map_id=m1&rating=4&user_id=a%2Bb%25", req.Target);
        Assert.StartsWith("application/json", req.Headers["Content-Type"]);
        Assert.Equal("Bearer tok", req.Headers["Authorization"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public async Task RatingsOutsideOneToFiveAreNotSent(int rating)
    {
        using var client = Client();
        // 0 and 6 are the nearest values outside the range on either side, so they pin down both
        // limits.
        Assert.NotNull((await client.TryRate("m1", rating, "u")).Error);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public async Task UploadNeedsATokenAndSendsTheDocument()
    {
        // The first client has no token and must stop before sending. The empty request list here
        // also lets Single() further down count the signed-in upload alone.
        using (var anonymous = Client())
        {
            Assert.Contains("sign in", (await anonymous.Upload(StageXml.Read(Stage, "s"))).Error);
            Assert.Empty(server.Requests);
        }
        server.Status = 201;
        server.Body = "{\"id\":\"new-7\"}";
        using var client = Client("tok");
        var r = await client.Upload(StageXml.Read(Stage, "s"));
        // The new id is taken from the JSON reply, and the 201 status counts as success just as
        // 200 does.
        Assert.Equal("new-7", r.Value);
        var req = server.Requests.Single();
        Assert.Equal("/api/v1/maps", req.Target);
        Assert.StartsWith("application/xml", req.Headers["Content-Type"]);
        Assert.Contains("<MapInfoVerB", req.Body);
    }

    [Fact]
    public async Task ARefusedUploadShowsTheServersReason()
    {
        server.Status = 400;
        server.Body = "{\"error\":\"its stored road does not clear\"}";
        using var client = Client("tok");
        var r = await client.Upload(StageXml.Read(Stage, "s"));
        // The message joins the status code with the "error" text taken from the JSON body.
        Assert.Equal("the server said 400: its stored road does not clear", r.Error);
    }

    [Fact]
    public async Task TheBrowseListDropsEntriesWhoseIdIsNotPlain()
    {
        server.ContentType = "application/json";
        server.Body = """{"maps":[{"id":"a1","name":"River\u0007","author":"kit","width":5,"height":4,"rating":4.5,"ratings":2,"plays":9},{"id":"../x","name":"bad"}]}""";
        using var client = Client();
        var r = await client.Browse(MapContentClient.Sort.Top, 2);
        Assert.Equal("/api/v1/maps?sort=top&page=2", server.Requests.Single().Target);
        var map = Assert.Single(r.Value!);
        Assert.Equal(("a1", "River", 9), (map.Id, map.Name, map.Plays));
    }

    [Fact]
    public async Task AFetchedSharedStageKeepsItsOwnNameAndItsAuthorThoughItsFileIsNamedByItsId()
    {
        server.ContentType = "application/json";
        server.Body = """{"maps":[{"id":"abc-12","name":"Fähre","author":"kit","width":3,"height":1,"rating":0,"ratings":0,"plays":0}]}""";
        using (var client = Client())
        {
            // Browsing has to come before the download: the author appears only in the list reply,
            // not in the stage document, so the client must remember it until the stage is saved.
            await client.Browse(MapContentClient.Sort.New, 1);
            server.ContentType = "application/xml";
            server.Body = Stage.Replace("<StageName>x</StageName>", "<StageName>Fähre crossing</StageName>", StringComparison.Ordinal);
            Assert.Equal("cms_abc-12", (await client.LoadMapCMS("abc-12")).Value);
        }
        // Another run, another client: the title is still there, and no id is in it.
        var shared = MapContentClient.NameOf(run.Stages, "cms_abc-12");
        // The list said "Fähre" and the document "Fähre crossing". The document's own name wins,
        // and the author comes from the list.
        Assert.Equal(("Fähre crossing", "kit"), (shared?.Name, shared?.Author));
        Assert.Equal("\u201cFähre crossing\u201d by kit", shared!.Title);
        Assert.DoesNotContain("abc-12", shared.Title, StringComparison.Ordinal);
        // A stage that was not fetched from the server has no shared name, so the lookup gives
        // null.
        Assert.Null(MapContentClient.NameOf(run.Stages, "begin_1"));
    }

    [Fact]
    public async Task WithNoServerEveryCallSaysOffline()
    {
        // With no server address the calls return an error instead of throwing, so the caller can
        // show it.
        using var client = new MapContentClient(run.Stages, MapServerAccess.None);
        Assert.False(client.Online);
        Assert.Contains("offline", (await client.LoadMapCMS("a")).Error);
        Assert.Contains("offline", (await client.Browse(MapContentClient.Sort.New, 1)).Error);
    }
}
