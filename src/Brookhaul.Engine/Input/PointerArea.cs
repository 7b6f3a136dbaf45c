using Brookhaul.Engine.Nodes;

namespace Brookhaul.Engine.Input;

/// <summary>
/// Makes a node answer the pointer, the way board cells do: a box in the node's own space, hit by the
/// camera's ray. <see cref="Down"/> comes when the primary button goes down over it, <see cref="Enter"/> and
/// <see cref="Exit"/> when the pointer moves onto or off it (held or not), and <see cref="Up"/> to the area
/// the press began on when the button is released, wherever the pointer is then.
/// </summary>
public sealed class PointerArea : Component
{
    /// <summary>The hit box in the node's local space; a flat cell by default.</summary>
    public Bounds Box = new(new System.Numerics.Vector3(0, -1, 0), new System.Numerics.Vector3(32, 2, 32));
    /// <summary>0..31; the scene's router can switch a whole layer off (no touches on tiles during a run).</summary>
    public int Layer;
    public bool Interactable = true;

    public event Action<PointerArea>? Down;
    public event Action<PointerArea>? Enter;
    public event Action<PointerArea>? Exit;
    public event Action<PointerArea>? Up;
    /// <summary>Released over the same area the press began on.</summary>
    public event Action<PointerArea>? Click;

    internal void RaiseDown() => Raise(Down);
    internal void RaiseEnter() => Raise(Enter);
    internal void RaiseExit() => Raise(Exit);
    internal void RaiseUp() => Raise(Up);
    internal void RaiseClick() => Raise(Click);

    private void Raise(Action<PointerArea>? handler)
    {
        try { handler?.Invoke(this); }
        catch (Exception e) { LogOrDefault.Error($"pointer handler on '{Node.Name}' failed: {e.Message}"); }
    }
}
