using System.Globalization;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// The cloud-save popup's state: it opens the saved game and shows what each side holds (stages cleared,
/// stars, when it was last played), and offers three ways to bring them together, each explained: merge both,
/// keep this computer's, take the cloud's. Its buttons are off only while a request is on its way; every
/// answer, good or bad, turns them on again.
/// </summary>
public sealed class CloudSavePopup(CloudSave cloud)
{
    /// <summary>Shown while the saved game is being opened.</summary>
    public const string LoadingText = "Loading data…";

    public const string MergeExplained = "Both sides end with every clear and the best stars; nothing is lost.";
    public const string KeepExplained = "This computer's progress becomes the cloud copy; what only the cloud held is dropped.";
    public const string TakeExplained = "The cloud copy becomes this computer's progress; what only this computer held is dropped.";

    public bool IsOpen { get; private set; }
    public bool isLoading { get; private set; }
    public bool ButtonsEnabled { get; private set; } = true;
    /// <summary>Whether there is a copy to merge with or take.</summary>
    public bool CanMerge { get; private set; }
    /// <summary>Whether this computer's progress can replace the cloud copy (signed in, the copy looked at).</summary>
    public bool CanKeep { get; private set; }
    public string txt { get; private set; } = "";
    /// <summary>What this computer holds, in words; empty until the popup has looked.</summary>
    public string LocalText { get; private set; } = "";
    /// <summary>What the cloud copy holds, in words.</summary>
    public string CloudText { get; private set; } = "";

    public void Show()
    {
        IsOpen = true;
        isLoading = true;
        CanMerge = CanKeep = false;
        txt = LoadingText;
        LocalText = CloudText = "";
        ButtonsEnabled = false;
        if (!cloud.HasServer)
        {
            Done("There is no server set: progress is kept on this computer.");
            return;
        }
        cloud.LoadGameInfo(played =>
        {
            if (!IsOpen) return;
            if (played == null)
            {
                Done("The saved game could not be opened. Try again later.");
                return;
            }
            Describe();
            var copy = cloud.savedGame;
            Done(copy is { Exists: true } ? "Choose how to bring them together:" : "There is no saved game on the server yet.");
        });
    }

    private void Describe()
    {
        var copy = cloud.savedGame;
        CanMerge = copy is { Exists: true };
        CanKeep = cloud.logged;
        LocalText = "This computer: " + Words(cloud.Local());
        CloudText = CanMerge ? "Cloud: " + Words(cloud.Of(copy!)) : "Cloud: nothing saved yet";
    }

    /// <summary>"12 stages cleared, 30 ★, last played 4 January 2027, 20:50" (local time; a date no reader can take the wrong way round).</summary>
    public static string Words(CloudSave.Summary s) =>
        $"{s.StagesCleared.ToString(CultureInfo.InvariantCulture)} {(s.StagesCleared == 1 ? "stage" : "stages")} cleared, "
        + $"{s.Stars.ToString(CultureInfo.InvariantCulture)} ★"
        + (s.LastPlayed is { } at ? ", last played " + When(at) : "");

    public static string When(DateTimeOffset at) =>
        at.ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Merge both.</summary>
    public void OnBtnOK()
    {
        if (!ButtonsEnabled || !CanMerge) return;
        ButtonsEnabled = false;
        cloud.LoadGame(PlayerData.GetKeys(), ok =>
        {
            Describe();
            ButtonsEnabled = true;
            txt = ok ? "Merged: both sides now hold every clear and the best stars." : "The saved game could not be merged; nothing was changed.";
        });
    }

    /// <summary>This computer's progress replaces the cloud copy.</summary>
    public void OnBtnKeepThisComputers()
    {
        if (!ButtonsEnabled || !CanKeep) return;
        ButtonsEnabled = false;
        cloud.KeepThisComputers(ok =>
        {
            ButtonsEnabled = true;
            txt = ok ? "The cloud copy is now this computer's progress." : "The server did not take it; nothing was changed. Try again later.";
            if (ok) cloud.LoadGameInfo(_ => Describe());
        });
    }

    /// <summary>The cloud copy replaces this computer's progress.</summary>
    public void OnBtnTakeTheClouds()
    {
        if (!ButtonsEnabled || !CanMerge) return;
        ButtonsEnabled = false;
        cloud.TakeTheClouds(ok =>
        {
            Describe();
            ButtonsEnabled = true;
            txt = ok ? "This computer now holds the cloud copy's progress." : "The cloud copy could not be taken; nothing was changed.";
        });
    }

    public void OnBtnCancel() => Hide();

    public void Hide() => IsOpen = false;

    private void Done(string text)
    {
        isLoading = false;
        ButtonsEnabled = true;
        txt = text;
    }
}
