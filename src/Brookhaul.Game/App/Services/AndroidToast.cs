using System.Collections.Concurrent;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// Short messages shown in the window over every scene, one after another, each for a few seconds. They
/// may be asked for from any thread; the main loop shows them, and with them the run's failed saves. The
/// start-up builds the run's one and hands it to whoever shows messages.
/// </summary>
internal sealed class AndroidToast(SaveFailureNotice saveFailures) : Component
{
    public const float ShowSeconds = 2.5f;
    private const float FadeSeconds = 0.25f;

    private readonly ConcurrentQueue<string> waiting = new();
    private string? current;
    private float shownFor;

    /// <summary>The message on screen now, or null.</summary>
    public string? Current => current;

    protected override void Start()
    {
        if (Host != null) Host.Overlay += Draw;
    }

    protected override void OnDestroy()
    {
        if (Host != null) Host.Overlay -= Draw;
    }

    /// <summary>Queues a message; it is logged too.</summary>
    public void ShowToast(string message)
    {
        if (!string.IsNullOrWhiteSpace(message)) waiting.Enqueue(message);
        Log.Info("toast: " + message);
    }

    public void ShowToastIfDebug(string message)
    {
#if DEBUG
        ShowToast(message);
#endif
    }

    public void CancelToast() => current = null;

    protected override void Update()
    {
        // A save that failed is the player's to know, not only the log's.
        if (saveFailures.Take() is { } failure) waiting.Enqueue(failure);
        if (current != null)
        {
            shownFor += Time.UnscaledDeltaTime;
            if (shownFor >= ShowSeconds) current = null;
        }
        if (current == null && waiting.TryDequeue(out var next))
        {
            current = next;
            shownFor = 0f;
        }
    }

    private void Draw(UiContext ui)
    {
        if (current == null) return;
        float alpha = Math.Clamp(Math.Min(shownFor, ShowSeconds - shownFor) / FadeSeconds, 0f, 1f);
        float w = Math.Min(ui.Width - 80, ui.MeasureText(current, 24 * ui.Scale) / ui.Scale + 64);
        var r = ui.Anchored(0.5f, 1f, w, 54, 0, -96);
        ui.Panel(r, new Color32(30, 34, 44, (byte)(215 * alpha)), 27);
        ui.Label(r, current, 24, new Color32(255, 255, 255, (byte)(255 * alpha)));
    }
}
