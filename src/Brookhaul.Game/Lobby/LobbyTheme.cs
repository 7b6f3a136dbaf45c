/*
 * Holds the current lobby colours and ties each to its main and prime values. The constructor
 * wraps every colour in a changer with a getter and a setter for its field and wakes it with the
 * shared manager. Drawing code reads the fields as they stand and turns them into engine colours
 * with ToColor.
 */
using Brookhaul.Engine.Meshes;
using Brookhaul.Game.App.Theme;

namespace Brookhaul.Game.Lobby;

/// <summary>
/// The lobby's colours in their main and prime looks: sky, sea, panels, accents and text. Each is an
/// element of the colour theme, so a switch between main and prime blends all of them together.
/// </summary>
internal sealed class LobbyTheme
{
    /// <summary>
    /// Written through the setters given to the changers, so read them anew for each drawing
    /// instead of keeping a copy.
    /// </summary>
    public ThemeColor Sky, Sea, Panel, Accent, AccentDark, Ink, Glow;

    public static readonly ThemeColor SkyMain = new(0.30f, 0.70f, 0.70f), SkyPrime = new(0.45f, 0.25f, 0.30f);
    public static readonly ThemeColor SeaMain = ThemeColor.FromBytes(120, 205, 225), SeaPrime = ThemeColor.FromBytes(92, 96, 178);
    public static readonly ThemeColor PanelMain = ThemeColor.FromBytes(255, 250, 235, 255), PanelPrime = ThemeColor.FromBytes(246, 232, 246, 255);
    public static readonly ThemeColor AccentMain = ThemeColor.FromBytes(250, 196, 64), AccentPrime = ThemeColor.FromBytes(236, 116, 168);
    public static readonly ThemeColor AccentDarkMain = ThemeColor.FromBytes(150, 96, 20), AccentDarkPrime = ThemeColor.FromBytes(128, 40, 90);
    public static readonly ThemeColor InkMain = ThemeColor.FromBytes(60, 46, 30), InkPrime = ThemeColor.FromBytes(70, 30, 64);
    public static readonly ThemeColor GlowMain = ThemeColor.FromBytes(255, 255, 255), GlowPrime = ThemeColor.FromBytes(255, 214, 240);

    public readonly UIColorChangerManager Manager;

    public LobbyTheme(UIColorChangerManager manager)
    {
        Manager = manager;
        Add(SkyMain, SkyPrime, () => Sky, c => Sky = c);
        Add(SeaMain, SeaPrime, () => Sea, c => Sea = c);
        Add(PanelMain, PanelPrime, () => Panel, c => Panel = c);
        Add(AccentMain, AccentPrime, () => Accent, c => Accent = c);
        Add(AccentDarkMain, AccentDarkPrime, () => AccentDark, c => AccentDark = c);
        Add(InkMain, InkPrime, () => Ink, c => Ink = c);
        Add(GlowMain, GlowPrime, () => Glow, c => Glow = c);
    }

    /// <summary>
    /// The delegates let a changer work on the field itself. A new colour needs its field, both
    /// values and an Add call, or it stays out of the switch.
    /// </summary>
    private void Add(ThemeColor normal, ThemeColor prime, Func<ThemeColor> read, Action<ThemeColor> write) =>
        new BoundColorChanger(normal, prime, read, write).Wake(Manager);

    /// <summary>
    /// Scales the colour's own alpha; the clamp keeps the product within a byte and the cast drops
    /// the fraction, so 255 at 0.5 gives 127.
    /// </summary>
    public static Color32 ToColor(ThemeColor c, float alpha = 1f)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color32(r, g, b, (byte)(a * Math.Clamp(alpha, 0f, 1f)));
    }
}
