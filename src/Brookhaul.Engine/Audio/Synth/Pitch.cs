/*
 * Turns note names into semitone numbers and those into frequencies; Of chains MidiOf and Midi,
 * and no state is kept.
 */
namespace Brookhaul.Engine.Audio.Synth;

/// <summary>Note names and MIDI numbers to hertz (A4 = 440).</summary>
public static class Pitch
{
    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>"C4", "F#5", "Bb3" to a MIDI number.</summary>
    public static int MidiOf(string name)
    {
        int i = 0;
        int pc = char.ToUpperInvariant(name[i++]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"not a note: {name}"),
        };
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
            pc += name[i++] == '#' ? 1 : -1;
        if (i >= name.Length || !int.TryParse(name.AsSpan(i), out int octave))
            throw new FormatException($"not a note: {name}");
        // Octave -1 starts at 0, so C4 gives 12 * 5 + 0 = 60; accidentals may cross the octave, as
        // Cb4 gives 59.
        return 12 * (octave + 1) + pc;
    }

    public static double Of(string name) => Midi(MidiOf(name));
}
