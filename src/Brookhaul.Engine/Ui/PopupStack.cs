namespace Brookhaul.Engine.Ui;

/// <summary>The open popups, bottom to top; opening one already open brings it to the top.</summary>
public sealed class PopupStack
{
    private readonly List<Popup> open = new();

    public int Count => open.Count;
    public Popup? Top => open.Count > 0 ? open[^1] : null;
    public IReadOnlyList<Popup> Open => open;

    public void Push(Popup popup)
    {
        open.Remove(popup);
        open.Add(popup);
    }

    public bool Close(Popup popup) => open.Remove(popup);

    public bool IsOpen(Popup popup) => open.Contains(popup);

    public void CloseAll() => open.Clear();
}
