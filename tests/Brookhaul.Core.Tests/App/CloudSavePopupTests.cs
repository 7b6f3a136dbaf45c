/*
 * Drives the cloud save popup the way a player would, against a fake server, and checks its texts,
 * its buttons and whose clears survive each choice. Show starts loading the saved game and returns
 * with the buttons off, so the tests pump until ButtonsEnabled before they read or press anything.
 * The same flag marks the end of a merge, a keep or a take. With no server there is nothing to
 * wait for, and the buttons are on as soon as Show returns.
 */
using Brookhaul.Core.App;

namespace Brookhaul.Core.Tests.App;

public sealed class CloudSavePopupTests : IDisposable
{
    private readonly FakeBrookhaulServer server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Name, status and body of the reply to the download; the name only labels the case in the
    /// test run.
    /// </summary>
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
        // Set after the sign-in, so that goes through normally and only the popup's download
        // fails. Null lets any other request pass.
        server.Fault = key => key == "GET api/v1/saves/brookhaul" ? new FakeBrookhaulServer.Reply(status, body) : null;
        var popup = new CloudSavePopup(first.Cloud);
        popup.Show();
        // Read before any pump, so this is the state Show itself leaves behind.
        Assert.Equal(CloudSavePopup.LoadingText, popup.txt);
        Assert.False(popup.ButtonsEnabled);
        await first.Pump(() => popup.ButtonsEnabled);
        Assert.True(popup.ButtonsEnabled);
        Assert.False(popup.CanMerge);
        Assert.False(popup.isLoading);
    }

    [Fact]
    public async Task ThePopupTellsWhatEachSideHoldsAndMergesByHand()
    {
        using var first = new Installation(server.Address) { PlayedSeconds = 3725 };
        Assert.True(await first.SignIn(), first.LastSignIn);
        // Recorded before the clear, so the upload that the clear starts carries the marks too.
        first.Sandbox.Run.StageMarks.RecordClear("A", 0, 3);
        first.Clear("A", 0);
        await first.Pump(() => first.Idle);
        // Cleared here but not saved yet: only this computer has it.
        first.Player.ClearStage("C", 0);
        var popup = new CloudSavePopup(first.Cloud);
        popup.Show();
        await first.Pump(() => popup.ButtonsEnabled);
        // A 0 and the unsaved C 0 make 2 stages here against 1 in the cloud. C 0 has no marks, so
        // both sides show 3 ★.
        Assert.StartsWith("This computer: 2 stages cleared, 3 ★, last played ", popup.LocalText);
        Assert.StartsWith("Cloud: 1 stage cleared, 3 ★, last played ", popup.CloudText);
        // The date reads one way only, month in words.
        Assert.Matches(@"last played \d{1,2} [A-Z][a-z]+ \d{4}, \d{2}:\d{2}$", popup.CloudText);
        Assert.True(popup.CanMerge);
        popup.OnBtnOK();
        Assert.False(popup.ButtonsEnabled);
        await first.Pump(() => popup.ButtonsEnabled && first.Idle);
        Assert.StartsWith("Merged", popup.txt);
        popup.OnBtnCancel();
        Assert.False(popup.IsOpen);
    }

    [Fact]
    public async Task KeepThisComputersAndTakeTheCloudsEachReplaceTheOtherSide()
    {
        using var first = new Installation(server.Address);
        Assert.True(await first.SignIn(), first.LastSignIn);
        first.Clear("A", 0);
        await first.Pump(() => first.Idle);
        // Not uploaded, so taking the cloud's copy must remove it again.
        first.Player.ClearStage("C", 0);
        var popup = new CloudSavePopup(first.Cloud);
        popup.Show();
        await first.Pump(() => popup.ButtonsEnabled);

        popup.OnBtnTakeTheClouds();
        await first.Pump(() => popup.ButtonsEnabled);
        Assert.True(first.Player.IsStageClear("A", 0));
        Assert.False(first.Player.IsStageClear("C", 0));

        first.Player.ClearStage("B", 0);
        // Leaves B as the only clear on this computer while the cloud holds A. Keeping must
        // replace: a merge would count 2 stages below, not 1.
        first.Player.stageClear["A"][0] = false;
        popup.OnBtnKeepThisComputers();
        await first.Pump(() => popup.ButtonsEnabled && first.Idle);
        Assert.StartsWith("The cloud copy is now this computer's", popup.txt);
        // Showing the popup again downloads the copy afresh, so the count comes from the server.
        popup.Show();
        await first.Pump(() => popup.ButtonsEnabled);
        Assert.StartsWith("Cloud: 1 stage cleared", popup.CloudText);
        Assert.True(first.Cloud.savedGame is { Exists: true });
        Assert.Equal(1, first.Cloud.Of(first.Cloud.savedGame!).StagesCleared);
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
