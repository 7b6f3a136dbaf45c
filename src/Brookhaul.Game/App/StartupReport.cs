using System.Globalization;

namespace Brookhaul.Game.App;

/// <summary>What a scripted run prints at its end: the scene it ended in and the start-up timings.</summary>
internal sealed class StartupReport(GameRun run)
{
    /// <summary>The scene on screen in the last frame drawn (the host has shut down by the time this is read).</summary>
    public string LastScene { get; private set; } = "none";

    /// <summary>The popup or card open in the last frame drawn: "popup: none" when there was none.</summary>
    public string LastPopup { get; private set; } = "popup: none";

    /// <summary>The stage's own line when the last frame was a stage ("" otherwise), led by "; ".</summary>
    public string LastStage { get; private set; } = "";

    public void Track(Brookhaul.Engine.Scenes.GameHost host)
    {
        var popups = PopupRegistry.Of(host);
        host.Overlay += _ =>
        {
            LastScene = host.Scenes.Active?.Name ?? "none";
            LastPopup = popups.Describe(host.Ui.Popups.Top?.Name);
            LastStage = host.Scenes.Active is Play.IngameScene { Player: not null } stage ? "; " + stage.ScriptReport() : "";
        };
    }

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"catalogue {run.CatalogueLoader.LoadMilliseconds:0} ms; lobby shown {Ms(run.Clock.LobbyShownMs)}; lobby interactive {Ms(run.Clock.LobbyInteractiveMs)}");

    private static string Ms(double? ms) => ms is { } v ? v.ToString("0", CultureInfo.InvariantCulture) + " ms after process start" : "not reached";
}
