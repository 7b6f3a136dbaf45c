/*
 * Starts a TestHost with small limits in its settings, sends requests as a fresh player, and
 * checks both the replies and the rows left in the database. A used-up daily quota shows as 429,
 * checked by AssertDailyLimit, while the cap on stored maps shows as 409. The racing tests send
 * more requests at once than the limit admits and count the successes, since which ones win is not
 * fixed. Events and Stage build request bodies, and Stage gives different boards for different
 * numbers because a repeated board would be refused as a duplicate.
 */
using System.Net;
using Brookhaul.Server.Data;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Brookhaul.Server.Tests;

/// <summary>Every write has a limit: daily quotas per player, caps that racing writes cannot pass, and retention.</summary>
public class LimitTests
{
    /// <summary>
    /// Spelled Tests.Stores because plain Stores inside this class means this property. MemberData
    /// finds it by name, and it has to stay public and static.
    /// </summary>
    public static TheoryData<string> Stores => Tests.Stores.All();

    private static string Events(int n) => "[" + string.Join(",", Enumerable.Repeat("{\"name\":\"stage_start\"}", n)) + "]";

    private static async Task AssertDailyLimit(HttpResponseMessage reply)
    {
        Assert.Equal(HttpStatusCode.TooManyRequests, reply.StatusCode);
        // Delta is null when Retry-After is missing or holds a date, so the header must be there
        // in its seconds form. The wait may run from 1 second to 86,400, one full day.
        var wait = reply.Headers.RetryAfter?.Delta;
        Assert.NotNull(wait);
        Assert.InRange(wait!.Value.TotalSeconds, 1, 24 * 60 * 60);
        await reply.Error();
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task EventsAndCrashReportsPastTheDailyQuotaAre429WithRetryAfter(string store)
    {
        using var host = new TestHost(store, ("Server:EventsPerDay", "150"), ("Server:CrashReportsPerDay", "2"));
        var p = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/events", Http.Json(Events(100)))).StatusCode);
        // A batch is taken whole or refused whole. After 100 of 150 events, 51 more would make 151
        // and are refused, yet the next 50 fit exactly, so the refused batch used up nothing.
        await AssertDailyLimit(await p.Http.PostAsync("/api/v1/events", Http.Json(Events(51))));
        Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/events", Http.Json(Events(50)))).StatusCode);
        await AssertDailyLimit(await p.Http.PostAsync("/api/v1/events", Http.Json(Events(1))));
        for (int i = 0; i < 2; i++) Assert.Equal(HttpStatusCode.NoContent, (await p.Http.PostAsync("/api/v1/crashes", Http.Json("boom"))).StatusCode);
        await AssertDailyLimit(await p.Http.PostAsync("/api/v1/crashes", Http.Json("boom")));
        // Another player's quota is its own.
        var other = await host.NewPlayer();
        Assert.Equal(HttpStatusCode.NoContent, (await other.Http.PostAsync("/api/v1/crashes", Http.Json("boom"))).StatusCode);
        await host.OnStore(async db =>
        {
            Assert.Equal(150, await db.Events.CountAsync(e => e.AccountId == p.Id));
            Assert.Equal(2, await db.Crashes.CountAsync(c => c.AccountId == p.Id));
        });
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RacingWritesNeverPassAQuota(string store)
    {
        using var host = new TestHost(store, ("Server:CrashReportsPerDay", "20"), ("Server:EventsPerDay", "1000"));
        var p = await host.NewPlayer();
        // The requests are started without waiting for one another, so several can reach the quota
        // check together. With 60 reports against 20, and 30 batches of 100 events against 1000,
        // exactly 20 and 10 must succeed: more means the limit leaks, fewer means room was lost.
        var crashes = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => p.Http.PostAsync("/api/v1/crashes", Http.Json("boom"))));
        var events = await Task.WhenAll(Enumerable.Range(0, 30).Select(_ => p.Http.PostAsync("/api/v1/events", Http.Json(Events(100)))));
        Assert.Equal(20, crashes.Count(r => r.StatusCode == HttpStatusCode.NoContent));
        Assert.Equal(10, events.Count(r => r.StatusCode == HttpStatusCode.NoContent));
        Assert.All(crashes.Concat(events), r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests }));
        await host.OnStore(async db =>
        {
            Assert.Equal(20, await db.Crashes.CountAsync(c => c.AccountId == p.Id));
            Assert.Equal(1000, await db.Events.CountAsync(e => e.AccountId == p.Id));
        });
    }

    /// <summary>
    /// Height runs from 3 to 11 with i % 9 and the water type changes after nine numbers, so 0 to
    /// 35 give 36 different boards and 36 repeats 0. For i = 10 the height is 4 and the type 1. The
    /// extra rows lie beyond the road and both ends share the type, so one solution serves them
    /// all.
    /// </summary>
    private static string Stage(int i) => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <MapInfoVerB><StageName>s{i}</StageName><MapWidth>3</MapWidth><MapHeight>{3 + i % 9}</MapHeight>
          <StartPos><x>2</x><y>0</y></StartPos><EndPos><x>0</x><y>1</y></EndPos><TruckSize>1</TruckSize><StarRoadCount>0</StarRoadCount>
          <SolutionList>
            <SolutionRoad dirFrom="Right" dirTo="Left"><pos><x>2</x><y>0</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Right" dirTo="Up"><pos><x>1</x><y>0</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Down" dirTo="Left"><pos><x>1</x><y>1</y></pos></SolutionRoad>
            <SolutionRoad dirFrom="Right" dirTo="Left"><pos><x>0</x><y>1</y></pos></SolutionRoad>
          </SolutionList>
          <TileObjects>
            <TileObjectInfo><Pos><x>1</x><y>2</y></Pos><ObjectType>WaterSource</ObjectType><InnerInfos>
              <InnerInfoData><paramName>max</paramName><value>1</value></InnerInfoData>
              <InnerInfoData><paramName>waterType</paramName><value>{new[] { 7, 1, 2, 4 }[i / 9 % 4]}</value></InnerInfoData>
              <InnerInfoData><paramName>soiled</paramName><value>0</value></InnerInfoData>
            </InnerInfos></TileObjectInfo>
            <TileObjectInfo><Pos><x>0</x><y>2</y></Pos><ObjectType>WaterDestination</ObjectType><InnerInfos>
              <InnerInfoData><paramName>max</paramName><value>1</value></InnerInfoData>
              <InnerInfoData><paramName>waterType</paramName><value>{new[] { 7, 1, 2, 4 }[i / 9 % 4]}</value></InnerInfoData>
            </InnerInfos></TileObjectInfo>
          </TileObjects>
          <Tiles />
        </MapInfoVerB>
        """;

    [Theory, MemberData(nameof(Stores))]
    public async Task RacingUploadsStopAtTheCapAndTheDailyQuota(string store)
    {
        // The daily quota equals the number of uploads, so it cannot be what stops them: refusals
        // must come from the cap of 10, as 409 and not 429.
        using var host = new TestHost(store, ("Server:MaxMapsPerPlayer", "10"), ("Server:UploadsPerDay", "30"));
        var p = await host.NewPlayer();
        var replies = await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            p.Http.PostAsync("/api/v1/maps", new StringContent(Stage(i), System.Text.Encoding.UTF8, "application/xml"))));
        Assert.Equal(10, replies.Count(r => r.StatusCode == HttpStatusCode.Created));
        Assert.All(replies, r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.Created, HttpStatusCode.Conflict }));
        await host.OnStore(async db => Assert.Equal(10, await db.Maps.CountAsync(m => m.AuthorId == p.Id)));

        // Here only the daily quota is lowered: three uploads fit and the fourth gets 429, which
        // tells this limit from the cap above.
        using var daily = new TestHost(store, ("Server:UploadsPerDay", "3"));
        var q = await daily.NewPlayer();
        for (int i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Created, (await q.Http.PostAsync("/api/v1/maps", new StringContent(Stage(i), System.Text.Encoding.UTF8, "application/xml"))).StatusCode);
        await AssertDailyLimit(await q.Http.PostAsync("/api/v1/maps", new StringContent(Stage(3), System.Text.Encoding.UTF8, "application/xml")));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RatingsPastTheDailyQuotaAre429(string store)
    {
        using var host = new TestHost(store, ("Server:RatingsPerDay", "3"));
        var maker = await host.NewPlayer();
        var id = (await (await maker.Http.PostAsync("/api/v1/maps", new StringContent(Stage(0), System.Text.Encoding.UTF8, "application/xml"))).Body()).GetProperty("id").GetString();
        var rater = await host.NewPlayer();
        // Only a player with a verified clear may rate, so the rater reports the road first;
        // otherwise the ratings below would get 403 and the quota would go untested.
        Assert.Equal(HttpStatusCode.Created, (await rater.Http.ReportClear("map", id!, [[2, 0], [1, 0], [1, 1], [0, 1]])).StatusCode);
        // Rating the same map again replaces the score but still spends quota, so three equal
        // ratings use up the three allowed.
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.NoContent, (await rater.Http.PostAsync($"/api/v1/rating?map_id={id}&rating=4", null)).StatusCode);
        await AssertDailyLimit(await rater.Http.PostAsync($"/api/v1/rating?map_id={id}&rating=5", null));
        var item = (await (await host.Client().GetAsync("/api/v1/maps")).Body()).GetProperty("maps")[0];
        Assert.Equal(4.0, item.GetProperty("rating").GetDouble());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task RetentionDeletesOldEventsAndCrashReportsAndKeepsRecentOnes(string store)
    {
        using var host = new TestHost(store, ("Server:RetentionDays", "7"));
        var p = await host.NewPlayer();
        await p.Http.PostAsync("/api/v1/events", Http.Json(Events(3)));
        await p.Http.PostAsync("/api/v1/crashes", Http.Json("boom"));
        long day = 24L * 60 * 60 * 1000, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await host.OnStore(async db =>
        {
            // With seven days kept, rows 8 and 30 days old are due for deletion. They are added
            // through the store, where Received can be set to a past time.
            db.Events.Add(new AnalyticsEvent { AccountId = p.Id, Body = "{}", Received = now - 8 * day });
            db.Crashes.Add(new CrashReport { AccountId = p.Id, Text = "old", Received = now - 30 * day });
            // Five days is within the seven kept, yet this row is expected to go: old quota rows
            // are dropped sooner than events and reports.
            db.Quotas.Add(new QuotaUse { AccountId = p.Id, Kind = Quotas.Events, Day = Quotas.Today(now) - 5, Used = 9 });
            await db.SaveChangesAsync();
        });
        var retention = host.Provider.GetRequiredService<Retention>();
        // The pair counts one old event and one old report; the removed quota row is not part of
        // it.
        Assert.Equal((1, 1), await retention.RunOnce(now, CancellationToken.None));
        await host.OnStore(async db =>
        {
            Assert.Equal(3, await db.Events.CountAsync());
            Assert.Equal(1, await db.Crashes.CountAsync());
            Assert.Equal(0, await db.Quotas.CountAsync(q => q.Day == Quotas.Today(now) - 5));
            // Today's row has to survive the run, or players would get their quota back in the
            // middle of the day.
            Assert.Equal(1, await db.Quotas.CountAsync(q => q.Kind == Quotas.Events && q.Day == Quotas.Today(now)));
        });
    }
}
