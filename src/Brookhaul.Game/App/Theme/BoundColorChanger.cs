namespace Brookhaul.Game.App.Theme;

/// <summary>
/// A recoloured element reached through a getter and a setter: an image's tint, a text's colour or the
/// lobby camera's background all fit.
/// </summary>
internal sealed class BoundColorChanger : UIColorChanger
{
    private readonly Func<ThemeColor> read;
    private readonly Action<ThemeColor> write;

    public BoundColorChanger(ThemeColor normal, ThemeColor prime, Func<ThemeColor> read, Action<ThemeColor> write)
    {
        normalColor = normal;
        primeColor = prime;
        this.read = read;
        this.write = write;
    }

    public override ThemeColor color
    {
        get => read();
        set => write(value);
    }

    protected override void InitComponents() { }
}
