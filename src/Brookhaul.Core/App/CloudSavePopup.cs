using System.Globalization;
using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// The cloud-save popup's state: it opens the saved game, shows its played time and offers to merge it. Its
/// buttons are off only while a request is on its way; every answer, good or bad, turns them on again.
/// </summary>
public sealed class CloudSavePopup(CloudSave cloud)
{
    /// <summary>Shown while the saved game is being opened ("loading data"; the window's font has no Hangul).</summary>
    public const string LoadingText = "Loading data…";

    public bool IsOpen { get; private set; }
    public bool isLoading { get; private set; }
    public bool ButtonsEnabled { get; private set; } = true;
    /// <summary>Whether there is a copy to merge.</summary>
    public bool CanMerge { get; private set; }
    public string txt { get; private set; } = "";

    public void Show()
    {
        IsOpen = true;
        isLoading = true;
        CanMerge = false;
        txt = LoadingText;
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
            var copy = cloud.savedGame;
            CanMerge = copy is { Exists: true };
            long seconds = long.TryParse(played, NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : 0;
            Done(CanMerge
                ? $"Played time {TimeFormat.ToString(seconds, TimeFormat.Kind.HMS)}" + (copy!.Description.Length > 0 ? "\n" + copy.Description : "")
                : "There is no saved game on the server yet.");
        });
    }

    public void OnBtnOK()
    {
        if (!ButtonsEnabled || !CanMerge) return;
        ButtonsEnabled = false;
        cloud.LoadGame(PlayerData.GetKeys(), ok =>
        {
            ButtonsEnabled = true;
            txt = ok ? "Merged: your progress now holds every clear of the saved game." : "The saved game could not be merged; nothing was changed.";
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
