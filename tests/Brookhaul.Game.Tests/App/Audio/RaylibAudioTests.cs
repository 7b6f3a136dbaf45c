/*
 * Drives the real Raylib device through a short session of loading, playing, pausing and toggling,
 * and passes whether or not the machine has a sound device. Apart from one check that a loaded
 * clip is known, the verdict comes from the log, where no line may contain "failed".
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App.Audio.Effects;
using Brookhaul.Engine.Backend;

namespace Brookhaul.Game.Tests.App.Audio;

public class RaylibAudioTests
{
    [Fact]
    public void WholeSessionRunsWithoutASoundDevice()
    {
        var log = new NotedLog();
        using var device = RaylibAudio.Open(log);
        if (device.IsReady) log.Info("a sound device is present; the calls below are heard");
        var manager = new AudioManager(device, new InMemorySoundSettings(), log: log);
        try
        {
            device.Load(EffectLibrary.BuildClip(EffectClip.UiBtnClick));
            device.Load(new AudioClip("lobbyBgm", new short[44100], Loop: true));
            Assert.True(device.IsLoaded(EffectClip.UiBtnClick));
            manager.PlayLobbyBGM();
            manager.PlayUIButtonClick();
            manager.PlayFlipSound(0.25f);
            manager.PlayEffectLoop(EffectClip.TruckEngine);
            manager.Pause();
            manager.Update();
            manager.UnPause();
            manager.StopEffectLoop(EffectClip.TruckEngine);
            manager.ToggleBGM();
            manager.ToggleEffect();
            manager.Update();
        }
        finally
        {
            // The manager goes before the device it plays on, which the using declaration closes
            // at the end of the method. The log is read in between, so trouble during the
            // manager's disposal counts too.
            manager.Dispose();
        }
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }
}
