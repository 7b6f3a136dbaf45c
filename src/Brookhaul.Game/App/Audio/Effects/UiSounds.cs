/*
 * Builds short interface sounds by synthesis. Each method opens an EffectCanvas of fixed length,
 * layers tones, bells and clicks at chosen offsets, runs echo or reverb over the sum where a tail
 * is wanted, and hands the buffer to Mastering.FinishOneShot. Order matters: Apply works on what
 * is already on the canvas, so layers have to be added before it. The class keeps no state between
 * calls, and its noise layers carry fixed seeds.
 */
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>Buttons, popups, hints and unlocks: short, bright and soft-edged, so they never tire the ear.</summary>
internal static class UiSounds
{
    public static SoundBuffer ButtonClick()
    {
        var c = new EffectCanvas(0.09)
            .Add(new Tone { Freq = 1500, FreqEnd = 1100, GlideTime = 0.02, Gate = 0, Env = Envelope.Pluck(0.035, 0.001), Gain = 0.8f })
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 750, Gate = 0, Env = Envelope.Pluck(0.03, 0.001), Gain = 0.3f, LowPass = 3000 })
            .Click(0, 0.25f, 3000, 0.006);
        return Mastering.FinishOneShot(c.Buffer, 0.5f);
    }

    public static SoundBuffer LobbyButtonClick()
    {
        var c = new EffectCanvas(0.16)
            .Add(new Tone { Wave = Waveform.Triangle, Freq = 880, FreqEnd = 660, GlideTime = 0.03, Gate = 0, Env = Envelope.Pluck(0.07, 0.001), Gain = 0.7f, LowPass = 3000 })
            .Add(new Tone { Freq = 440, Gate = 0, Env = Envelope.Pluck(0.06, 0.001), Gain = 0.4f })
            .Click(0, 0.15f, 1800, 0.008);
        return Mastering.FinishOneShot(c.Buffer, 0.5f);
    }

    public static SoundBuffer StageSelect()
    {
        var c = new EffectCanvas(0.5);
        // C6, then G6 70 ms later and slightly quieter, make a rising fifth. The reverb follows
        // both, so they share one room.
        Pluck(c, Pitch.Of("C6"), 0, 0.18f);
        Pluck(c, Pitch.Of("G6"), 0.07, 0.16f);
        c.Apply(new Reverb(0.3f, 0.2f));
        return Mastering.FinishOneShot(c.Buffer, 0.5f);
    }

    public static SoundBuffer PopupOpen()
    {
        // The tone glides from 380 up to 900, and PopupClose runs the same two frequencies
        // downwards; change them together to keep the pair matched. The bell enters at 0.09, just
        // before the 0.11 glide ends.
        var c = new EffectCanvas(0.5)
            .Add(new Tone { Freq = 380, FreqEnd = 900, GlideTime = 0.11, Gate = 0, Env = new Envelope(0.01, 0.14, 0, 0.02), Gain = 0.7f })
            .Bell(Pitch.Of("E6"), 0.09, 0.25, 0.25f);
        c.Apply(new Reverb(0.3f, 0.15f));
        return Mastering.FinishOneShot(c.Buffer, 0.35f);
    }

    public static SoundBuffer PopupClose()
    {
        // The click comes at 0.11, just after the 0.1 glide has landed on 380.
        var c = new EffectCanvas(0.3)
            .Add(new Tone { Freq = 900, FreqEnd = 380, GlideTime = 0.1, Gate = 0, Env = new Envelope(0.005, 0.12, 0, 0.02), Gain = 0.7f })
            .Click(0.11, 0.12f, 1600, 0.006);
        return Mastering.FinishOneShot(c.Buffer, 0.35f);
    }

    public static SoundBuffer HintReveal()
    {
        var c = new EffectCanvas(1.4);
        string[] notes = { "C6", "D6", "E6", "G6", "A6", "C7", "E7" };
        // Bells start 45 ms apart, each 0.02 quieter than the last: the seventh starts at 0.27
        // with gain 0.18. A sixteenth note would get a gain of zero.
        for (int i = 0; i < notes.Length; i++)
            c.Bell(Pitch.Of(notes[i]), 0.045 * i, 0.35, 0.3f - 0.02f * i);
        c.Add(new Tone { Wave = Waveform.Noise, Gate = 0.1, Env = new Envelope(0.05, 0.1, 0.6, 0.4), Gain = 0.05f, HighPass = 6000, Seed = 11 });
        c.Apply(new Echo(0.11, 0.3f, 0.35f)).Apply(new Reverb(0.5f, 0.25f));
        return Mastering.FinishOneShot(c.Buffer, 0.45f, 0.05);
    }

    public static SoundBuffer Unlock()
    {
        var c = new EffectCanvas(1.4)
            .Click(0, 0.5f, 1800, 0.01)
            .Click(0.05, 0.4f, 2600, 0.008)
            .Bell(Pitch.Of("G5"), 0.12, 0.6, 0.35f)
            .Bell(Pitch.Of("B5"), 0.22, 0.6, 0.3f)
            .Bell(Pitch.Of("D6"), 0.32, 0.8, 0.3f);
        c.Apply(new Reverb(0.5f, 0.22f));
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.05);
    }

    public static SoundBuffer ChapterOpen()
    {
        var c = new EffectCanvas(2.2);
        string[] notes = { "C5", "E5", "G5", "C6", "E6", "G6", "C7" };
        // The seventh bell starts at 0.42, which leaves the rest of the 2.2 canvas for the ringing
        // and the echo and reverb tails.
        for (int i = 0; i < notes.Length; i++)
            c.Bell(Pitch.Of(notes[i]), 0.07 * i, 0.7, 0.28f);
        foreach (var n in new[] { "C4", "G4", "E5" })
            c.Add(new Tone { Wave = Waveform.Triangle, Freq = Pitch.Of(n), Gate = 0.5, Env = Envelope.Pad(0.3, 0.7), Gain = 0.12f, LowPass = 2000 }, 0.1);
        c.Add(new Tone { Wave = Waveform.Noise, Gate = 0.4, Env = new Envelope(0.3, 0.1, 0.7, 0.6), Gain = 0.04f, HighPass = 7000, Seed = 5 }, 0.2);
        c.Apply(new Echo(0.14, 0.25f, 0.3f)).Apply(new Reverb(0.6f, 0.25f));
        return Mastering.FinishOneShot(c.Buffer, 0.55f, 0.08);
    }

    /// <summary>
    /// The triangle gets three times the gain passed in, and the tone an octave lower gets it
    /// unscaled: 0.18 gives 0.54 and 0.18. Pass about a third of the level wanted for the main
    /// layer.
    /// </summary>
    internal static void Pluck(EffectCanvas c, double freq, double at, float gain)
    {
        c.Add(new Tone { Wave = Waveform.Triangle, Freq = freq, Gate = 0, Env = Envelope.Pluck(0.18), Gain = gain * 3, LowPass = 4000 }, at);
        c.Add(new Tone { Freq = freq / 2, Gate = 0, Env = Envelope.Pluck(0.22), Gain = gain }, at);
    }
}
