using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Engine.Audio.Music;

/// <summary>
/// Turns a <see cref="Song"/> into a seamless loop. Every note is rendered into a ring the length of the
/// loop, so a chord ringing past the last bar sounds again under the first; the echo and the room are run
/// round the ring twice so their tails carry across the seam too.
/// </summary>
public static class MusicRenderer
{
    public const float Peak = 0.42f;
    private const int Lanes = 4;

    public static SoundBuffer Render(Song song, uint seed, double reverbSize = 0.6, float reverbWet = 0.35f, Instrument? echoed = null)
    {
        int length = SoundBuffer.SamplesOf(song.Seconds);
        var mix = new SoundBuffer(length);
        var echoBus = new SoundBuffer(length);
        var send = new SoundBuffer(length);
        var rnd = new Noise(seed);
        // Every random choice is drawn here, in score order, so the loop does not depend on how it is rendered.
        var jobs = new List<(NoteEvent Note, double Gate, int Start, uint Seed)>(song.Notes.Count);
        foreach (var e in song.Notes)
        {
            bool drum = InstrumentVoices.IsDrum(e.Instrument);
            double jitter = drum ? rnd.Range(-0.002, 0.002) : rnd.Range(-0.006, 0.006);
            float humanVel = e.Velocity * (float)rnd.Range(0.88, 1.0);
            int start = SoundBuffer.SamplesOf(e.Beat * song.SecondsPerBeat + jitter);
            jobs.Add((e with { Velocity = humanVel }, e.Beats * song.SecondsPerBeat, start, rnd.NextUInt() | 1));
        }
        // Notes are shared out over a fixed number of lanes rendered side by side and summed in order, so
        // the result is the same to the last bit however many cores there are.
        var lanes = new (float[] Dry, float[] Echo)[Lanes];
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 1, Lanes) };
        Parallel.For(0, Lanes, options, p =>
        {
            var dry = new float[length];
            var wet = new float[length];
            var tones = new List<Tone>(4);
            for (int i = p; i < jobs.Count; i += Lanes)
            {
                var (note, gate, start, toneSeed) = jobs[i];
                tones.Clear();
                InstrumentVoices.Tones(note, gate, toneSeed, tones);
                var target = note.Instrument == echoed ? wet : dry;
                foreach (var t in tones) t.RenderInto(target, start, wrap: true);
            }
            lanes[p] = (dry, wet);
        });
        foreach (var (dry, wet) in lanes)
            for (int i = 0; i < length; i++)
            {
                mix.Samples[i] += dry[i];
                echoBus.Samples[i] += wet[i];
            }
        if (echoed != null)
        {
            var echo = new Echo(song.SecondsPerBeat * 0.75, 0.35f, 0.4f, 3000);
            echoBus.ProcessLooped(ref echo);
            mix.MixWrapped(echoBus, 0);
        }
        // The room is fed from everything but the low end, so the bass and kick stay tight.
        Array.Copy(mix.Samples, send.Samples, length);
        var sendHp = OnePole.HighPass(250);
        send.ProcessLooped(ref sendHp);
        var room = new Reverb((float)reverbSize, reverbWet, 0.4f, dry: 0f);
        send.ProcessLooped(ref room);
        mix.MixWrapped(send, 0);
        var air = OnePole.LowPass(12000);
        mix.ProcessLooped(ref air);
        return Mastering.FinishLoop(mix, Peak);
    }
}
