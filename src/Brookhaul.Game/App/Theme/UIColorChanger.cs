namespace Brookhaul.Game.App.Theme;

/// <summary>
/// An element of the interface that has a main look and a prime look and blends between them. Each frame
/// of a blend steps from the colour it has now toward the target by the time since the blend began, so it
/// closes in quickly and lands exactly on the target after <see cref="ElapsedTime"/> seconds.
/// </summary>
internal abstract class UIColorChanger
{
    public const float ElapsedTime = 1.1f;

    public ThemeColor normalColor;
    public ThemeColor primeColor;

    private bool blending;
    private float t;
    private ThemeColor target;

    /// <summary>An element that is hidden or switched off takes its new colour at once.</summary>
    public bool IsActiveAndEnabled = true;

    public abstract ThemeColor color { get; set; }

    /// <summary>Finds what this element colours (its image, text or camera).</summary>
    protected abstract void InitComponents();

    public bool IsBlending => blending;

    /// <summary>Joins <paramref name="manager"/>, takes its component and shows the main look.</summary>
    public void Wake(UIColorChangerManager manager)
    {
        manager.Register(this);
        InitComponents();
        color = normalColor;
    }

    public void ChangeColor(bool isPrime)
    {
        blending = false;
        target = isPrime ? primeColor : normalColor;
        if (!IsActiveAndEnabled)
        {
            color = target;
            return;
        }
        t = 0;
        blending = true;
    }

    /// <summary>One frame of a running blend; <paramref name="dt"/> in seconds.</summary>
    public void Update(float dt)
    {
        if (!blending) return;
        color = ThemeColor.Lerp(color, target, t);
        t += Math.Max(0f, dt);
        if (t >= ElapsedTime)
        {
            color = target;
            blending = false;
        }
    }
}
