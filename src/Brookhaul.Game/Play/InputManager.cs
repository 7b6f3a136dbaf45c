namespace Brookhaul.Game.Play;

/// <summary>The input flags the road drawing, the camera and the controller share within one stage.</summary>
internal sealed class InputManager
{
    /// <summary>Input allowed at all; off during the entrance.</summary>
    public bool touchEnable = true;
    public bool zoomEnabled = true;
    public bool nowDragging;
    public bool nowPanning;
    /// <summary>The board's cells hear the pointer; off during a run, after a clear and under popups.</summary>
    public bool tileTouchEnable = true;
}
