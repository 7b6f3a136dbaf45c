using System.Globalization;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.App;

/// <summary>What a scripted run prints at its end: the scene it ended in and the start-up timings.</summary>
internal sealed class StartupReport(GameRun run)
{
    /// <summary>The scene on screen in the last frame drawn (the host has shut down by the time this is read).</summary>
    public string LastScene { get; private set; } = "none";

    /// <summary>The popup or card open in the last frame drawn: "popup: none" when there was none.</summary>
    public string LastPopup => "popup: " + (lastPopup ?? "none");

    /// <summary>The stage's own line when the last frame was a stage ("" otherwise), led by "; ".</summary>
    public string LastStage => lastStage is { Player: not null } stage ? "; " + stage.ScriptReport() : "";

    /// <summary>The lobby's own line when the last frame was the lobby ("" otherwise), led by "; ".</summary>
    public string LastLobby => lastLobby != null ? "; " + lastLobby.ScriptReport() : "";

    // Kept by reference each frame and put into words only when read: a frame must not pay for the report.
    private string? lastPopup;
    private Play.IngameScene? lastStage;
    private Lobby.Lobby? lastLobby;

    public void Track(Brookhaul.Engine.Scenes.GameHost host)
    {
        var popups = run.Popups;
        host.Overlay += _ =>
        {
            LastScene = host.Scenes.Active?.Name ?? "none";
            lastPopup = popups.Top ?? host.Ui.Popups.Top?.Name;
            lastStage = host.Scenes.Active as Play.IngameScene;
            lastLobby = host.Scenes.Active as Lobby.Lobby;
        };
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"catalogue {run.CatalogueLoader.LoadMilliseconds:0} ms; lobby shown {Ms(run.Clock.LobbyShownMs)}; lobby interactive {Ms(run.Clock.LobbyInteractiveMs)}");

    private static string Ms(double? ms) => ms is { } v ? v.ToString("0", CultureInfo.InvariantCulture) + " ms after process start" : "not reached";
}
