using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Ui;

namespace Brookhaul.Game.App;

/// <summary>
/// The part of the window the interface may use. A desktop window has no notches or rounded corners, so
/// the safe area is the whole window; it is refitted whenever the window changes size.
/// </summary>
public sealed class CanvasSafeArea : Component
{
    /// <summary>The safe area in interface units as of the last frame.</summary>
    public static UiRect SafeRect { get; private set; } = new(0, 0, 1280, UiContext.ReferenceHeight);

    public static event Action<UiRect>? Changed;

    private System.Numerics.Vector2 lastSize;

    protected override void LateUpdate()
    {
        var host = Host;
        if (host == null || host.ViewportSize == lastSize) return;
        lastSize = host.ViewportSize;
        Apply(host.ViewportSize);
    }

    /// <summary>Fits the safe area to a window of the given pixel size.</summary>
    public static UiRect Apply(System.Numerics.Vector2 pixels)
    {
        float scale = pixels.Y > 0 ? pixels.Y / UiContext.ReferenceHeight : 1f;
        SafeRect = new UiRect(0, 0, pixels.X / scale, UiContext.ReferenceHeight);
        Changed?.Invoke(SafeRect);
        return SafeRect;
    }
}
