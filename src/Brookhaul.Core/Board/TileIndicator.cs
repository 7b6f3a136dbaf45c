/// <summary>The success light on one side of a cell: whether the current road would serve that side.</summary>
public sealed class TileIndicator
{
    public readonly RoadDirection Side;

    /// <summary>Whether it should be shown; takes effect when applied.</summary>
    public bool ShouldShow;

    /// <summary>Whether it is shown now.</summary>
    public bool Shown { get; private set; }

    /// <summary>Told when the shown state changes, and when the success animation is asked for.</summary>
    public Action<bool>? ShownChangedDel;
    public Action? PlayAnimDel;

    public TileIndicator(RoadDirection side) => Side = side;

    public void Apply()
    {
        if (Shown == ShouldShow) return;
        Shown = ShouldShow;
        ShownChangedDel?.Invoke(Shown);
    }

    public void PlayAnim() => PlayAnimDel?.Invoke();
}
