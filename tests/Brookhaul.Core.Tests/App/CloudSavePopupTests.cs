using Brookhaul.Core.App;

namespace Brookhaul.Core.Tests.App;

public sealed class CloudSavePopupTests : IDisposable
{
    private readonly FakeBrookhaulServer server = new();

    public void Dispose() => server.Dispose();

    public static TheoryData<string, int, string> Openings => new()
    {
        { "a server error", 500, "{\"error\":\"down\"}" },
        { "junk", 200, "not json" },
        { "no copy yet", 404, "{\"error\":\"no saved game yet\"}" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public async Task ThePopupNeverKeepsItsButtonsOffWhenTheSavedGameCannotBeOpened(string _, int status, string body)
    {
        using var first = new Installation(server.Address);
        Assert.True(await first.SignIn(), first.LastSignIn);
        server.Fault = key => key == "GET api/v1/saves/brookhaul" ? new FakeBrookhaulServer.Reply(status, body) : null;
        var popup = new CloudSavePopup(first.Cloud);
        popup.Show();
        Assert.Equal(CloudSavePopup.LoadingText, popup.txt);
        Assert.False(popup.ButtonsEnabled);
        await first.Pump(() => popup.ButtonsEnabled);
        Assert.True(popup.ButtonsEnabled);
        Assert.False(popup.CanMerge);
        Assert.False(popup.isLoading);
    }

    [Fact]
    public async Task ThePopupShowsThePlayedTimeAndMergesByHand()
    {
        using var first = new Installation(server.Address) { PlayedSeconds = 3725 };
        Assert.True(await first.SignIn(), first.LastSignIn);
        first.Clear("A", 0);
        await first.Pump(() => first.Idle);
        var popup = new CloudSavePopup(first.Cloud);
        popup.Show();
        await first.Pump(() => popup.ButtonsEnabled);
        Assert.StartsWith("Played time 01:02:05", popup.txt);
        Assert.True(popup.CanMerge);
        popup.OnBtnOK();
        Assert.False(popup.ButtonsEnabled);
        await first.Pump(() => popup.ButtonsEnabled && first.Idle);
        Assert.StartsWith("Merged", popup.txt);
        popup.OnBtnCancel();
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public void WithNoServerThePopupSaysSoAndStaysUsable()
    {
        using var offline = new Installation(null);
        var popup = new CloudSavePopup(offline.Cloud);
        popup.Show();
        Assert.True(popup.ButtonsEnabled);
        Assert.Contains("no server", popup.txt);
    }
}
