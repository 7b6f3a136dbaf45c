namespace Brookhaul.Game.App.Audio;

/// <summary>
/// The behaviour of a music or effects switch button, apart from its drawing: which animation state it
/// shows, and what a press does. The button's animator is reached through two callbacks.
/// </summary>
internal abstract class SoundToggleButton
{
    public const string OnState = "Btn_ToggleOn_Setting";
    public const string OffState = "Btn_ToggleOff_Setting";

    private readonly AudioManager audio;
    private readonly Action<string> jumpTo;
    private readonly Action<string> crossFadeTo;

    /// <param name="jumpTo">Shows an animation state at once.</param>
    /// <param name="crossFadeTo">Blends into an animation state.</param>
    protected SoundToggleButton(AudioManager audio, Action<string> jumpTo, Action<string> crossFadeTo)
    {
        this.audio = audio;
        this.jumpTo = jumpTo;
        this.crossFadeTo = crossFadeTo;
    }

    protected AudioManager Audio => audio;

    /// <summary>Whether the switch this button controls is on.</summary>
    public abstract bool IsOn { get; }

    protected abstract void Toggle();

    /// <summary>A switch that starts off shows its "on" pose at once; the names follow the button's artwork.</summary>
    public void Start()
    {
        if (!IsOn) jumpTo(OnState);
    }

    public void Press()
    {
        Toggle();
        audio.PlayUIButtonClick();
        crossFadeTo(IsOn ? OffState : OnState);
    }
}
