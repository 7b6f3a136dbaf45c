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

    public static SoundBuffer Render(Song song, uint seed, double reverbSize = 0.6, float reverbWet = 0.35f, Instrument? echoed = null)
    {
        int length = SoundBuffer.SamplesOf(song.Seconds);
        var mix = new SoundBuffer(length);
        var echoBus = new SoundBuffer(length);
        var send = new SoundBuffer(length);
        var rnd = new Noise(seed);
        var tones = new List<Tone>(4);
        foreach (var e in song.Notes)
        {
            bool drum = InstrumentVoices.IsDrum(e.Instrument);
            double jitter = drum ? rnd.Range(-0.002, 0.002) : rnd.Range(-0.006, 0.006);
            float humanVel = e.Velocity * (float)rnd.Range(0.88, 1.0);
            var note = e with { Velocity = humanVel };
            double gate = e.Beats * song.SecondsPerBeat;
            int start = SoundBuffer.SamplesOf(e.Beat * song.SecondsPerBeat + jitter);
            tones.Clear();
            InstrumentVoices.Tones(note, gate, rnd.NextUInt() | 1, tones);
            var target = e.Instrument == echoed ? echoBus : mix;
            foreach (var t in tones) t.RenderInto(target.Samples, start, wrap: true);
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
