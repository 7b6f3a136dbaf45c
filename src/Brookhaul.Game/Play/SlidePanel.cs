namespace Brookhaul.Game.Play;

/// <summary>
/// A panel that slides in and out of the window's edge and eases out: each frame moves it a share of the way
/// that grows with the time elapsed. Its buttons take presses only while it is open. Offsets are 0 when
/// open and 1 when closed, in panel heights; the drawing turns them into positions.
/// </summary>
internal sealed class SlidePanel
{
    public enum PanelAnimState { Close = 0, Open = 1, Closing = 2, Opening = 3, Activate = 4, None = 5 }

    public float animTime = 1f;
    public float waitSecs = 0.8f;
    public PanelAnimState animState = PanelAnimState.None;
    /// <summary>0 = open, 1 = closed.</summary>
    public float Offset;
    private float target;
    private float elapsed;
    private float wait;

    public SlidePanel(bool startClosed)
    {
        Offset = target = startClosed ? 1f : 0f;
        if (startClosed) animState = PanelAnimState.Close;
    }

    public bool Interactable => animState is PanelAnimState.Open or PanelAnimState.Opening or PanelAnimState.None;
    public bool Visible => Offset < 0.999f;

    public void StartOpenPanel(bool withWait = false)
    {
        if (animState is PanelAnimState.Open or PanelAnimState.Opening) return;
        animState = PanelAnimState.Opening;
        target = 0f;
        elapsed = 0f;
        wait = withWait ? waitSecs : 0f;
    }

    public void StartClosePanel()
    {
        if (animState is PanelAnimState.Close or PanelAnimState.Closing) return;
        animState = PanelAnimState.Closing;
        target = 1f;
        elapsed = 0f;
        wait = 0f;
    }

    /// <summary>Advances the slide by <paramref name="dt"/> scaled seconds.</summary>
    public void Update(float dt)
    {
        if (animState is not (PanelAnimState.Opening or PanelAnimState.Closing)) return;
        if (wait > 0) { wait -= dt; return; }
        elapsed += dt;
        if (elapsed >= animTime)
        {
            Offset = target;
            animState = target == 0f ? PanelAnimState.Open : PanelAnimState.Close;
            return;
        }
        Offset += (target - Offset) * Math.Clamp(elapsed / animTime, 0f, 1f);
    }
}
