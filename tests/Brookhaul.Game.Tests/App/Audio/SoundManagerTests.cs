/*
 * Checks SoundManager's key table, mute, numbered keys and vibration. Tests that need sound wrap
 * the RecordingBackend in an AudioManager and read back its volumes or the plays the backend
 * noted. The table and vibration tests pass null for the audio, as they play nothing.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;

namespace Brookhaul.Game.Tests.App.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly RecordingBackend backend = new();

    public void Dispose() => backend.Dispose();

    private AudioManager Audio()
    {
        var m = new AudioManager(backend, new InMemorySoundSettings());
        // No clip is loaded in these tests, so the names are entered as loaded by hand.
        foreach (var n in new[] { "uiBtnClick", "wash", "boil" }) backend.Loaded.Add(n);
        return m;
    }

    [Fact]
    public void RepeatedOrEmptyKeysAreKeptUnderTheirPosition()
    {
        var sm = new SoundManager(null, new[]
        {
            new SoundData("click", "uiBtnClick"), new SoundData("click", "wash"), new SoundData("", "boil"),
        });
        // The first "click" keeps its key; the repeat at index 1 becomes "key1" and the empty key
        // at index 2 becomes "key2".
        Assert.Equal("uiBtnClick", sm["click"]);
        Assert.Equal("wash", sm["key1"]);
        Assert.Equal("boil", sm["key2"]);
        Assert.Null(sm["nothing"]);
        sm.RebuildTable();
        Assert.Equal(3, sm.Sound.Length);
        Assert.Contains(new SoundData("key1", "wash"), sm.Sound);
    }

    [Fact]
    public void MuteSilencesBothAndUnmuteRestoresTheLevels()
    {
        var audio = Audio();
        audio.MusicVolume = 0.5f;
        var sm = new SoundManager(audio, Array.Empty<SoundData>());
        Assert.False(sm.Mute);
        sm.Mute = true;
        Assert.True(sm.Mute);
        Assert.Equal(0f, audio.MusicVolume);
        // Muting twice must not save the levels again: they are 0 by now, and the 0.5 would be
        // lost.
        sm.Mute = true;
        sm.Mute = false;
        Assert.Equal(0.5f, audio.MusicVolume);
        Assert.Equal(0.9f, audio.EffectVolume);
    }

    [Fact]
    public void NumberedKeyPlaysOneOfItsFamilyAndUnknownNamesOnlyLog()
    {
        var log = new NotedLog();
        var sm = new SoundManager(Audio(), new[] { new SoundData("splash0", "wash"), new SoundData("splash1", "boil") }, new Random(3), log: log);
        for (int i = 0; i < 10; i++) sm.Play("splash{0}", 0, 2);
        var plays = backend.Plays(AudioChannel.Effect);
        Assert.Equal(10, plays.Count);
        Assert.All(plays, p => Assert.True(p.Contains("wash") || p.Contains("boil")));
        sm.Play("missing");
        // The range 2 to 2 reaches neither splash0 nor splash1, so the count stays at 10.
        sm.Play("splash{0}", 2, 2);
        Assert.Equal(10, backend.Plays(AudioChannel.Effect).Count);
        Assert.Contains("missing", log.Lines);
    }

    [Fact]
    public void VibratesOnlyWhenSwitchedOn()
    {
        int shakes = 0;
        var sm = new SoundManager(null, Array.Empty<SoundData>(), vibrateDevice: () => shakes++);
        sm.Vibrate();
        sm.Vibration = true;
        sm.Vibrate();
        Assert.Equal(1, shakes);
    }
}
