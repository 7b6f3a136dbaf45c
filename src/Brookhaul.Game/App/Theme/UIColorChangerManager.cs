namespace Brookhaul.Game.App.Theme;

/// <summary>
/// Holds the scene's recoloured elements and switches them all between the main and the prime look,
/// firing "Change" on the background and flame animations as it does.
/// </summary>
public sealed class UIColorChangerManager
{
    public const string ChangeTrigger = "Change";

    public static UIColorChangerManager? Instance { get; private set; }

    public readonly List<UIColorChanger> colorChangers = new();

    /// <summary>Fires a trigger by name on the background animation; none when the scene has no such animation.</summary>
    public Action<string>? bgAnim;
    public Action<string>? flameAnim;

    /// <summary>Becomes the scene's manager (the lobby makes one when it loads).</summary>
    public static UIColorChangerManager Create()
    {
        var m = new UIColorChangerManager();
        Instance = m;
        return m;
    }

    /// <summary>Forgets the scene's elements when the scene goes.</summary>
    public void Destroy()
    {
        colorChangers.Clear();
        if (Instance == this) Instance = null;
    }

    public void Register(UIColorChanger changer)
    {
        if (!colorChangers.Contains(changer)) colorChangers.Add(changer);
    }

    public void Unregister(UIColorChanger changer) => colorChangers.Remove(changer);

    /// <summary>Switches every registered element, in the order they registered; nothing when no manager exists.</summary>
    public static void SwitchColor(bool isPrime) => Instance?.Switch(isPrime);

    public void Switch(bool isPrime)
    {
        bgAnim?.Invoke(ChangeTrigger);
        flameAnim?.Invoke(ChangeTrigger);
        foreach (var c in colorChangers) c.ChangeColor(isPrime);
    }

    /// <summary>Advances every running blend by one frame.</summary>
    public void Update(float dt)
    {
        foreach (var c in colorChangers) c.Update(dt);
    }
}
