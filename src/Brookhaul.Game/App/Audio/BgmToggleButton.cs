/*
 * Binds the shared toggle button to the music: it shows AudioManager.playBGM as it stands and
 * switches through ToggleBGM.
 */
namespace Brookhaul.Game.App.Audio;

/// <summary>The music switch button.</summary>
internal sealed class BgmToggleButton : SoundToggleButton
{
    public BgmToggleButton(AudioManager audio, Action<string> jumpTo, Action<string> crossFadeTo) : base(audio, jumpTo, crossFadeTo) { }

    public override bool IsOn => Audio.playBGM;

    protected override void Toggle() => Audio.ToggleBGM();
}
