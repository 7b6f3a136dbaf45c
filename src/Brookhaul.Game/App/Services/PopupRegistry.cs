namespace Brookhaul.Game.App.Services;

/// <summary>
/// The popups and cards open over the screen, by the name a player would give them ("pause menu",
/// "tutorial card"), newest last. Every popup reports itself here when it opens and closes, so a scripted run
/// can say at its end what the player sees. The run has one (<see cref="GameRun.Popups"/>); a stage scene
/// without a run keeps its own.
/// </summary>
internal sealed class PopupRegistry
{
    private readonly List<string> open = new();

    /// <summary>The newest popup still open, or null.</summary>
    public string? Top => open.Count > 0 ? open[^1] : null;

    public IReadOnlyList<string> Open => open;

    /// <summary>Marks <paramref name="name"/> open (true) or closed (false); reporting the same state twice changes nothing.</summary>
    public void Set(string name, bool isOpen)
    {
        int at = open.IndexOf(name);
        if (isOpen && at < 0) open.Add(name);
        else if (!isOpen && at >= 0) open.RemoveAt(at);
    }

    /// <summary>A scene that goes away takes its popups with it.</summary>
    public void CloseAll() => open.Clear();

    /// <summary>
    /// What a scripted run prints: "popup: pause menu", or "popup: none". Popups that do not report here (the
    /// cards) are named by the window's own popup stack.
    /// </summary>
    public string Describe(string? onWindowStack = null) => "popup: " + (Top ?? onWindowStack ?? "none");
}
