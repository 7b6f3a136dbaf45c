using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The part of the window the interface may use. A desktop window has no notches or rounded corners, so
/// the safe area is the whole window; it is refitted whenever the window changes size.
/// </summary>
internal sealed class CanvasSafeArea : Component
{
    /// <summary>The safe area of a 1280 × 720 window, before the first fit.</summary>
    public static readonly UiRect Default = new(0, 0, 1280, UiContext.ReferenceHeight);

    /// <summary>The safe area in interface units as of the last frame.</summary>
    public UiRect SafeRect { get; private set; } = Default;

    public event Action<UiRect>? Changed;

    private System.Numerics.Vector2 lastSize;

    /// <summary>The safe area of a run's shell, or the default before (or without) its services.</summary>
    public static UiRect Of(GameServices? services) => services?.SafeArea.SafeRect ?? Default;

    protected override void LateUpdate()
    {
        var host = Host;
        if (host == null || host.ViewportSize == lastSize) return;
        lastSize = host.ViewportSize;
        Apply(host.ViewportSize);
    }

    /// <summary>Fits the safe area to a window of the given pixel size.</summary>
    public UiRect Apply(System.Numerics.Vector2 pixels)
    {
        SafeRect = Fit(pixels);
        Changed?.Invoke(SafeRect);
        return SafeRect;
    }

    /// <summary>The safe area of a window of the given pixel size: the whole window, in interface units.</summary>
    public static UiRect Fit(System.Numerics.Vector2 pixels)
    {
        float scale = pixels.Y > 0 ? pixels.Y / UiContext.ReferenceHeight : 1f;
        return new UiRect(0, 0, pixels.X / scale, UiContext.ReferenceHeight);
    }
}
