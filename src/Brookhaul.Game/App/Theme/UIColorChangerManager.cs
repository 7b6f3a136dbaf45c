using Brookhaul.Engine.Scenes;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.App.Theme;

/// <summary>
/// Holds the scene's recoloured elements and switches them all between the main and the prime look,
/// firing "Change" on the background and flame animations as it does.
/// </summary>
internal sealed class UIColorChangerManager
{
    public const string ChangeTrigger = "Change";


    public readonly List<UIColorChanger> colorChangers = new();
    private ServiceRegistry? keptIn;

    /// <summary>Fires a trigger by name on the background animation; none when the scene has no such animation.</summary>
    public Action<string>? bgAnim;
    public Action<string>? flameAnim;

    /// <summary>Becomes the scene's manager, kept in the run's <paramref name="services"/> (the lobby makes one when it loads).</summary>
    public static UIColorChangerManager Create(ServiceRegistry services)
    {
        var m = new UIColorChangerManager { keptIn = services };
        services.Register(m);
        return m;
    }

    /// <summary>Forgets the scene's elements when the scene goes.</summary>
    public void Destroy()
    {
        colorChangers.Clear();
        keptIn?.Remove(this);
        keptIn = null;
    }

    public void Register(UIColorChanger changer)
    {
        if (!colorChangers.Contains(changer)) colorChangers.Add(changer);
    }

    public void Unregister(UIColorChanger changer) => colorChangers.Remove(changer);

    /// <summary>Switches every registered element, in the order they registered.</summary>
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
