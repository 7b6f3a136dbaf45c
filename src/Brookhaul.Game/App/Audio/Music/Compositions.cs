/*
 * Holds the scores that MusicLibrary passes to MusicRenderer. Each method creates a Song with a
 * tempo and bar count, loops over a table of bars to lay chords and bass, then adds the melody
 * from beat 0 and the drum patterns. The table needs one row per bar, and each melody has to add
 * up to the song's beats, since the renderer wraps whatever runs past the end onto the start. The
 * order of calls counts too: the renderer draws its random timing and loudness in note order, so
 * inserting a part shifts the draws of later ones.
 */
namespace Brookhaul.Game.App.Audio.Music;

/// <summary>
/// The three loops, written out as scores. Lobby: an unhurried F major with flute over soft keys.
/// Main: a bouncing C major with mallets and a whistled tune. Prime: A minor with a pulsing bass and a
/// bell line that leans on the raised seventh, darker and a little uneasy.
/// </summary>
internal static class Compositions
{
    public static Song Lobby()
    {
        // 8 bars of 4 beats at 84 a minute last 32 * 60 / 84, about 22.9 seconds.
        var s = new Song("lobby", 84, 8);
        (string keys, string bass, string fifth)[] bars =
        {
            ("A3 C4 E4", "F2", "C3"), ("A3 C4 F4", "D2", "A2"), ("A3 D4 F4", "Bb2", "F2"), ("G3 C4 E4", "C2", "G2"),
            ("A3 C4 E4", "F2", "C3"), ("G3 C4 E4", "A2", "E2"), ("A3 D4 F4", "Bb2", "F2"), ("G3 Bb3 E4", "C2", "G2"),
        };
        for (int b = 0; b < bars.Length; b++)
        {
            double at = b * Song.BeatsPerBar;
            // The keys strike twice a bar, on beat 0 for 2.4 beats and on 2.5 for 1.4, leaving a
            // tenth of a beat clear after each. The bass lengths 1.5, 1 and 1.5 fill the bar's 4
            // beats.
            s.Chord(Instrument.Keys, bars[b].keys, at, 2.4, 0.55f);
            s.Chord(Instrument.Keys, bars[b].keys, at + 2.5, 1.4, 0.4f);
            s.Chord(Instrument.Pad, bars[b].keys, at, 4, 0.5f);
            s.Line(Instrument.Bass, $"{bars[b].bass}:1.5 {bars[b].bass}:1 {bars[b].fifth}:1.5", at, 0.75f);
        }
        s.Line(Instrument.Flute,
            "C5:1.5 A4:.5 C5:1 D5:1 " +
            "F5:2 E5:.5 D5:.5 C5:1 " +
            "D5:1.5 C5:.5 A4:1 F4:1 " +
            "G4:3 -:1 " +
            "A4:1 C5:1 F5:1.5 E5:.5 " +
            "E5:1 D5:.5 C5:.5 E5:2 " +
            "D5:1.5 F5:.5 A5:1 G5:1 " +
            "E5:2 C5:1 -:1", 0, 0.7f);
        // Rests place just two notes in the 32 beats: A6 at beat 6 and C7 at beat 22.
        s.Line(Instrument.Bell, "-:6 A6:2 -:8 -:6 C7:2 -:8", 0, 0.25f);
        s.Drums(Instrument.Shaker, "xoxoxoxo", velocity: 0.7f);
        s.Drums(Instrument.Rim, "..x...x.", velocity: 0.55f);
        s.Drums(Instrument.Kick, "x...o...", velocity: 0.6f);
        return s;
    }

    // Not "Main": in the game's assembly that would read as a second entry point.
    public static Song MainChapter()
    {
        var s = new Song("main", 112, 12);
        (string tones, string root, string fifth)[] bars =
        {
            ("C4 E4 G4", "C2", "G2"), ("B3 D4 G4", "G2", "D3"), ("C4 E4 A4", "A2", "E3"), ("C4 F4 A4", "F2", "C3"),
            ("C4 E4 G4", "C2", "G2"), ("C4 F4 A4", "F2", "C3"), ("B3 D4 G4", "G2", "D3"), ("C4 E4 G4", "C2", "G2"),
            ("C4 E4 A4", "A2", "E3"), ("C4 F4 A4", "F2", "C3"), ("D4 F4 A4", "D2", "A2"), ("B3 D4 G4", "G2", "D3"),
        };
        // Indexes into the bar's three tones, one per half beat, so each row needs at least three.
        // The first bar gives C4 E4 G4 E4 twice, with the even steps louder.
        int[] arp = { 0, 1, 2, 1, 0, 1, 2, 1 };
        for (int b = 0; b < bars.Length; b++)
        {
            double at = b * Song.BeatsPerBar;
            var tones = bars[b].tones.Split(' ');
            for (int i = 0; i < arp.Length; i++)
                s.Line(Instrument.Marimba, $"{tones[arp[i]]}:.5", at + 0.5 * i, i % 2 == 0 ? 0.5f : 0.38f);
            s.Chord(Instrument.Pad, bars[b].tones, at, 4, 0.35f);
            var r = bars[b].root; var f = bars[b].fifth;
            // Root and fifth alternate on the four beats, each cut short by a rest, and an extra
            // root at 3.5 leads into the next bar.
            s.Line(Instrument.Bass, $"{r}:.75 -:.25 {f}:.75 -:.25 {r}:.75 -:.25 {f}:.5 {r}:.5", at, 0.8f);
        }
        // Twelve bars of 4 beats, one string a bar. The closing D5 sits at beat 47.5 and leads
        // back to the E5 that opens the loop.
        s.Line(Instrument.Flute,
            "E5:.5 G5:.5 C6:1 B5:.5 G5:.5 E5:1 " +
            "D5:1 G5:1 B5:1.5 -:.5 " +
            "C6:.5 B5:.5 A5:1 E5:1 A5:1 " +
            "G5:.5 F5:.5 E5:.5 F5:.5 A5:2 " +
            "G5:1 E5:.5 G5:.5 C6:2 " +
            "A5:1 C6:.5 A5:.5 F5:2 " +
            "G5:.5 A5:.5 B5:.5 D6:.5 B5:1 G5:1 " +
            "C6:3 -:1 " +
            "E5:.5 A5:.5 C6:1 B5:.5 A5:.5 E5:1 " +
            "F5:.5 A5:.5 C6:1 A5:1 F5:1 " +
            "D5:.5 F5:.5 A5:1 G5:.5 F5:.5 D5:1 " +
            "B4:1 D5:1 G5:1 -:.5 D5:.5", 0, 0.6f);
        s.Drums(Instrument.Kick, "x...x...", velocity: 0.7f);
        s.Drums(Instrument.Snare, "..x...x.", velocity: 0.5f);
        s.Drums(Instrument.Hat, "oxoxoxox", velocity: 0.7f);
        return s;
    }

    public static Song PrimeChapter()
    {
        var s = new Song("prime", 92, 8);
        (string pad, string root)[] bars =
        {
            ("A3 C4 E4", "A2"), ("A3 C4 F4", "F2"), ("A3 D4 F4", "D2"), ("G#3 B3 E4", "E2"),
            ("A3 C4 E4", "A2"), ("A3 C4 F4", "F2"), ("A3 D4 F4", "D2"), ("G#3 B3 D4", "E2"),
        };
        for (int b = 0; b < bars.Length; b++)
        {
            double at = b * Song.BeatsPerBar;
            s.Chord(Instrument.Pad, bars[b].pad, at, 4, 0.6f);
            var r = bars[b].root;
            // Eight half-beat roots fill the bar; the gaps between them come from the PulseBass
            // voice, which holds a note for only 0.7 of its length.
            s.Line(Instrument.PulseBass, $"{r}:.5 {r}:.5 {r}:.5 {r}:.5 {r}:.5 {r}:.5 {r}:.5 {r}:.5", at, 0.7f);
            s.Chord(Instrument.Keys, bars[b].pad, at + 1.5, 1, 0.25f);
        }
        s.Line(Instrument.Bell,
            "E5:1.5 A5:.5 C6:1 B5:1 " +
            "A5:2 -:1 E5:1 " +
            "F5:1.5 E5:.5 D5:1 F5:1 " +
            "E5:1 G#5:1 B5:2 " +
            "A5:1.5 C6:.5 E6:1 D6:1 " +
            "C6:2 A5:1 F5:1 " +
            "D6:1 C6:.5 B5:.5 A5:1 F5:1 " +
            "G#5:2 B4:1 -:1", 0, 0.75f);
        s.Drums(Instrument.Tom, "x....x..", velocity: 0.6f);
        // Sixteen characters make a step of a quarter beat, against half a beat for the
        // eight-character patterns, so hits still fall every half beat, with the accents on beats
        // 0 and 2.
        s.Drums(Instrument.Hat, "x.o.o.o.x.o.o.o.", velocity: 0.45f);
        s.Drums(Instrument.Rim, "......x.", velocity: 0.4f);
        return s;
    }
}
