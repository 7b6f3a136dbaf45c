using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>Moments of a stage: buildings filled, the clear, the fail, the next stage and the tile flips.</summary>
internal static class StageSounds
{
    private static readonly string[] GreenChord = ["C6", "E6", "G6"];
    private static readonly string[] YellowChord = ["D6", "F#6", "A6"];
    private static readonly string[] RedChord = ["A5", "C#6", "E6"];
    private static readonly string[] WhiteChord = ["E6", "G#6", "B6", "E7"];

    public static SoundBuffer GreenBuild() => Building(GreenChord, false);
    public static SoundBuffer YellowBuild() => Building(YellowChord, false);
    public static SoundBuffer RedBuild() => Building(RedChord, false);
    public static SoundBuffer WhiteBuild() => Building(WhiteChord, true);

    /// <summary>A delivery chime: a rising triad of bells over a low warm note, its colour in the chord.</summary>
    private static SoundBuffer Building(string[] notes, bool shimmer)
    {
        var c = new EffectCanvas(1.3);
        for (int i = 0; i < notes.Length; i++) c.Bell(Pitch.Of(notes[i]), 0.09 * i, 0.7, 0.3f);
        c.Add(new Tone { Wave = Waveform.Triangle, Freq = Pitch.Of(notes[0]) / 4, Gate = 0.2, Env = Envelope.Pad(0.02, 0.5), Gain = 0.2f, LowPass = 1200 });
        if (shimmer)
            c.Add(new Tone { Wave = Waveform.Noise, Gate = 0.2, Env = new Envelope(0.1, 0.1, 0.6, 0.5), Gain = 0.05f, HighPass = 7000, Seed = 161 }, 0.1);
        c.Apply(new Reverb(0.45f, 0.2f));
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.06);
    }

    /// <summary>The stage-clear fanfare: a brassy run up to a held major chord with bells on top.</summary>
    public static SoundBuffer GameClear()
    {
        var c = new EffectCanvas(2.8);
        (string note, double at, double len)[] run =
        {
            ("G4", 0, 0.11), ("C5", 0.13, 0.11), ("E5", 0.26, 0.11), ("G5", 0.39, 0.22), ("E5", 0.65, 0.11), ("G5", 0.8, 0.9),
        };
        foreach (var (note, at, len) in run) c.Add(Brass(Pitch.Of(note), len, 0.5f), at);
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
            c.Add(new Tone { Wave = Waveform.Saw, Freq = Pitch.Of(n), Gate = 0.9, Env = Envelope.Pad(0.06, 0.6), Gain = 0.05f, LowPass = 1500, DetuneCents = 7 }, 0.8);
        c.Add(new Tone { Wave = Waveform.Triangle, Freq = Pitch.Of("C3"), Gate = 0.9, Env = Envelope.Pad(0.02, 0.5), Gain = 0.2f }, 0.8);
        c.Add(new Tone { Freq = 120, FreqEnd = 70, GlideTime = 0.1, Gate = 0, Env = Envelope.Pluck(0.2), Gain = 0.2f }, 0);
        c.Add(new Tone { Freq = 120, FreqEnd = 70, GlideTime = 0.1, Gate = 0, Env = Envelope.Pluck(0.25), Gain = 0.25f }, 0.8);
        string[] bells = { "C7", "E7", "G7", "C8" };
        for (int i = 0; i < bells.Length; i++) c.Bell(Pitch.Of(bells[i]), 0.85 + 0.1 * i, 0.5, 0.1f);
        c.Apply(new Reverb(0.55f, 0.25f));
        return Mastering.FinishOneShot(c.Buffer, 0.6f, 0.1);
    }

    /// <summary>A gentle, sad descent: three falling steps and a last note that sags with a little wobble.</summary>
    public static SoundBuffer GameFail()
    {
        var c = new EffectCanvas(1.9);
        (string note, double at, double len)[] steps = { ("G4", 0, 0.22), ("F#4", 0.28, 0.22), ("F4", 0.56, 0.22) };
        foreach (var (note, at, len) in steps) c.Add(Brass(Pitch.Of(note), len, 0.35f) with { LowPass = 1200 }, at);
        c.Add(Brass(Pitch.Of("E4"), 0.6, 0.3f) with { FreqEnd = Pitch.Of("D#4"), LowPass = 1100, VibratoHz = 5, VibratoDepth = 0.3, Env = Envelope.Pad(0.03, 0.35) }, 0.84);
        c.Add(new Tone { Wave = Waveform.Triangle, Freq = Pitch.Of("E3"), Gate = 0.6, Env = Envelope.Pad(0.05, 0.35), Gain = 0.1f }, 0.84);
        c.Apply(new Reverb(0.45f, 0.2f));
        // A little under the clear fanfare: a miss should not sound bigger than a win.
        return Mastering.FinishOneShot(c.Buffer, 0.42f, 0.1);
    }

    public static SoundBuffer NextStage()
    {
        var c = new EffectCanvas(0.8)
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0.05, Env = Envelope.Pad(0.15, 0.1), Gain = 0.3f, BandPass = 500, BandPassEnd = 3000, BandQ = 1.5, Seed = 171 })
            .Bell(Pitch.Of("G5"), 0.1, 0.4, 0.3f)
            .Bell(Pitch.Of("D6"), 0.2, 0.45, 0.3f);
        c.Apply(new Reverb(0.4f, 0.18f));
        return Mastering.FinishOneShot(c.Buffer, 0.5f, 0.05);
    }

    /// <summary>A tile flipping to grass: a small bright pop with a leafy rustle. Played at many pitches.</summary>
    public static SoundBuffer PatchGrass()
    {
        double f = Pitch.Of("G6");
        var c = new EffectCanvas(0.22)
            .Add(new Tone { Freq = f, Gate = 0, Env = Envelope.Pluck(0.09, 0.002), Gain = 0.6f })
            .Add(new Tone { Wave = Waveform.Triangle, Freq = f * 2, Gate = 0, Env = Envelope.Pluck(0.04, 0.002), Gain = 0.15f })
            .Add(new Tone { Wave = Waveform.Noise, Gate = 0, Env = Envelope.Pluck(0.05, 0.003), Gain = 0.2f, BandPass = 6000, BandQ = 1.5, Seed = 181 });
        return Mastering.FinishOneShot(c.Buffer, 0.4f, 0.02);
    }

    private static Tone Brass(double freq, double len, float gain) => new()
    {
        Wave = Waveform.Saw,
        Freq = freq,
        Gate = len,
        Env = new Envelope(0.025, 0.08, 0.75, 0.08),
        Gain = gain,
        LowPass = 2400,
        LowPassEnd = 1600,
        DetuneCents = 6,
        VibratoHz = 5.5,
        VibratoDepth = 0.08,
    };
}
