using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Music;

/// <summary>
/// Turns a <see cref="Song"/> into a seamless stereo loop. Every note is rendered into a ring the length
/// of the loop, so a chord ringing past the last bar sounds again under the first; the echo and the room
/// are run round the ring twice so their tails carry across the seam too. Instruments sit left, centre or
/// right; the echoed line repeats at different delays in each ear.
/// </summary>
internal static class MusicRenderer
{
    public const float Peak = 0.42f;

    private enum Bus { Left, Centre, Right, Echo }

    // Constant-power gains for the side groups (a third of the way out) and the centre.
    private const float Near = 0.873f, Far = 0.488f, Mid = 0.7071f;

    private static Bus BusOf(Instrument i, Instrument? echoed)
    {
        if (i == echoed) return Bus.Echo;
        return i switch
        {
            Instrument.Keys or Instrument.Marimba or Instrument.Shaker or Instrument.Tom => Bus.Left,
            Instrument.Pad or Instrument.Bell or Instrument.Hat or Instrument.Rim => Bus.Right,
            _ => Bus.Centre,
        };
    }

    public static StereoBuffer Render(Song song, uint seed, double reverbSize = 0.6, float reverbWet = 0.35f, Instrument? echoed = null)
    {
        int length = SoundBuffer.SamplesOf(song.Seconds);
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
        // One bus a worker: each bus is summed by one thread in score order, so the result is the same to
        // the last bit however many cores there are.
        var buses = new SoundBuffer[4];
        Parallel.For(0, buses.Length, b =>
        {
            var bus = new SoundBuffer(length);
            var tones = new List<Tone>(4);
            foreach (var (note, gate, start, toneSeed) in jobs)
            {
                if ((int)BusOf(note.Instrument, echoed) != b) continue;
                tones.Clear();
                InstrumentVoices.Tones(note, gate, toneSeed, tones);
                foreach (var t in tones) t.RenderInto(bus.Samples, start, wrap: true);
            }
            buses[b] = bus;
        });
        // From here on every step works in place on the four bus buffers (and one copy for the right-hand
        // echo): a loop is megabytes a buffer, and each fresh one would be garbage on the large-object heap.
        var leftBus = buses[(int)Bus.Left];
        var centreBus = buses[(int)Bus.Centre];
        var rightBus = buses[(int)Bus.Right];
        var echoL = buses[(int)Bus.Echo];
        var echoR = echoL;
        if (echoed != null)
        {
            echoR = new SoundBuffer(length);
            Array.Copy(echoL.Samples, echoR.Samples, length);
            var el = new Echo(song.SecondsPerBeat * 0.75, 0.35f, 0.4f, 3000);
            echoL.ProcessLooped(ref el);
            var er = new Echo(song.SecondsPerBeat * 0.5, 0.35f, 0.4f, 3000);
            echoR.ProcessLooped(ref er);
        }

        // The sides are mixed into the left and right buses, and the room's send into the centre's.
        var l = leftBus.Samples;
        var r = rightBus.Samples;
        var c = centreBus.Samples;
        var eL = echoL.Samples;
        var eR = echoR.Samples;
        for (int i = 0; i < length; i++)
        {
            float left = l[i], centre = c[i], right = r[i];
            float li = Mid * centre + Near * left + Far * right + Mid * eL[i];
            float ri = Mid * centre + Far * left + Near * right + Mid * eR[i];
            l[i] = li;
            r[i] = ri;
            // The room is fed from the whole band except the low end, so the bass and kick stay tight.
            c[i] = 0.5f * (li + ri);
        }
        var outBuf = new StereoBuffer(leftBus, rightBus);
        var send = centreBus;
        var sendHp = OnePole.HighPass(250);
        send.ProcessLooped(ref sendHp);
        var roomL = send;
        // The echo buses are mixed in already: the right-hand room takes the echo's buffer.
        var roomR = echoL;
        Array.Copy(send.Samples, roomR.Samples, length);
        var rl = new Reverb((float)reverbSize, reverbWet, 0.4f, dry: 0f);
        roomL.ProcessLooped(ref rl);
        var rr = new Reverb((float)reverbSize, reverbWet, 0.4f, dry: 0f, spread: 23);
        roomR.ProcessLooped(ref rr);
        outBuf.Left.MixWrapped(roomL, 0);
        outBuf.Right.MixWrapped(roomR, 0);
        var airL = OnePole.LowPass(12000);
        outBuf.Left.ProcessLooped(ref airL);
        var airR = OnePole.LowPass(12000);
        outBuf.Right.ProcessLooped(ref airR);
        return Mastering.FinishLoop(outBuf, Peak);
    }
}
