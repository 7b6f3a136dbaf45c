using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Music;

/// <summary>
/// A music loop written as notes: tempo, length in bars and the notes of every part. The helpers read a
/// small text notation so a melody reads like a score: "E5:1 G5:.5 -:.5" is E for a beat, G for half a
/// beat, then half a beat of rest.
/// </summary>
internal sealed class Song
{
    public readonly string Name;
    public readonly double Bpm;
    public readonly int Bars;
    public const int BeatsPerBar = 4;
    public readonly List<NoteEvent> Notes = new();

    public Song(string name, double bpm, int bars)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
    }

    public double SecondsPerBeat => 60.0 / Bpm;
    public double TotalBeats => Bars * BeatsPerBar;
    public double Seconds => TotalBeats * SecondsPerBeat;

    /// <summary>A line of "Note:beats" tokens ("-" is a rest) laid from <paramref name="startBeat"/> on.</summary>
    public Song Line(Instrument inst, string notation, double startBeat = 0, float velocity = 0.8f)
    {
        double beat = startBeat;
        foreach (var token in notation.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon < 0) throw new FormatException($"{Name}: token without length: {token}");
            double len = double.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            var note = token[..colon];
            if (note != "-") Notes.Add(new NoteEvent(inst, beat, len, Pitch.MidiOf(note), velocity));
            beat += len;
        }
        return this;
    }

    /// <summary>Several notes struck together.</summary>
    public Song Chord(Instrument inst, string notes, double beat, double beats, float velocity = 0.6f)
    {
        foreach (var n in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Notes.Add(new NoteEvent(inst, beat, beats, Pitch.MidiOf(n), velocity));
        return this;
    }

    /// <summary>A drum pattern over one bar, one character per step ('x' hit, 'o' soft hit, '.' rest), repeated over the bars given.</summary>
    public Song Drums(Instrument inst, string pattern, int fromBar = 0, int toBar = -1, float velocity = 0.8f)
    {
        if (toBar < 0) toBar = Bars;
        double step = (double)BeatsPerBar / pattern.Length;
        for (int bar = fromBar; bar < toBar; bar++)
            for (int i = 0; i < pattern.Length; i++)
            {
                char c = pattern[i];
                if (c == '.') continue;
                Notes.Add(new NoteEvent(inst, bar * BeatsPerBar + i * step, step, 60, c == 'x' ? velocity : velocity * 0.5f));
            }
        return this;
    }
}
