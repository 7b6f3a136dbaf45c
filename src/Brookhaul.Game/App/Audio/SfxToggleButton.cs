/*
 * Ties the toggle button to the effects switch, reading its state from the AudioManager each time
 * and keeping no copy.
 */
namespace Brookhaul.Game.App.Audio;

/// <summary>The effects switch button.</summary>
internal sealed class SfxToggleButton : SoundToggleButton
{
    public SfxToggleButton(AudioManager audio, Action<string> jumpTo, Action<string> crossFadeTo) : base(audio, jumpTo, crossFadeTo) { }

    public override bool IsOn => Audio.playEffect;

    protected override void Toggle() => Audio.ToggleEffect();
}
