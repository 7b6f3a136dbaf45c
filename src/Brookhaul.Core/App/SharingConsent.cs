using Brookhaul.Core.Progress;

namespace Brookhaul.Core.App;

/// <summary>
/// Whether the player lets play statistics and crash reports leave the machine. Off until the player answers;
/// the answer is the preference "share_statistics" (a boolean), which the settings can change later.
/// </summary>
public sealed class SharingConsent(Preferences prefs)
{
    public const string Key = "share_statistics";

    /// <summary>The question, in the words the game shows.</summary>
    public const string Question =
        "May the game send play statistics (which stages are played, cleared or skipped, and hints used) and crash " +
        "reports to its server? They are kept with this game's account there, never with a name or password, and " +
        "help find bugs and hard stages. Nothing is sent unless you say yes; you can change this in the settings.";

    public bool Answered => prefs.Store.HasKey(Key);
    public bool IsOn => prefs.GetBool(Key, false);

    public void Answer(bool share)
    {
        prefs.SetBool(Key, share);
        prefs.Flush();
    }
}
