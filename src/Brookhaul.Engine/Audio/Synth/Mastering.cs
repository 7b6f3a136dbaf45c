namespace Brookhaul.Engine.Audio.Synth;

/// <summary>The last steps every sound goes through before it becomes PCM.</summary>
public static class Mastering
{
    /// <summary>
    /// A one-shot effect: rumble and DC taken out, peaks rounded, levelled to <paramref name="peak"/>,
    /// quiet tail trimmed, and short fades so it neither starts nor ends on a click.
    /// </summary>
    public static SoundBuffer FinishOneShot(SoundBuffer buf, float peak, double fadeOut = 0.012)
    {
        var hp = OnePole.HighPass(25);
        buf.Process(ref hp);
        buf.Normalize(1.1f);
        buf.SoftClip(1.1f);
        buf = buf.TrimTail(2e-4f, fadeOut);
        RemoveMean(buf);
        buf.FadeEdges(0.0015, fadeOut);
        buf.Normalize(peak);
        return buf;
    }

    /// <summary>
    /// A loop: the same treatment done around the ring, with no fades and no trimming, so the last sample
    /// runs into the first as smoothly as any two neighbours.
    /// </summary>
    public static SoundBuffer FinishLoop(SoundBuffer buf, float peak, float drive = 1.1f)
    {
        var hp = OnePole.HighPass(25);
        buf.ProcessLooped(ref hp);
        RemoveMean(buf);
        buf.Normalize(1f);
        buf.SoftClip(drive);
        RemoveMean(buf);
        buf.Normalize(peak);
        return buf;
    }

    /// <summary>The loop treatment for a stereo loop: each side filtered round its ring, both levelled together.</summary>
    public static StereoBuffer FinishLoop(StereoBuffer buf, float peak, float drive = 1.1f)
    {
        foreach (var side in new[] { buf.Left, buf.Right })
        {
            var hp = OnePole.HighPass(25);
            side.ProcessLooped(ref hp);
            RemoveMean(side);
        }
        buf.Normalize(1f);
        foreach (var side in new[] { buf.Left, buf.Right })
        {
            side.SoftClip(drive);
            RemoveMean(side);
        }
        buf.Normalize(peak);
        return buf;
    }

    private static void RemoveMean(SoundBuffer buf)
    {
        float mean = (float)buf.Mean();
        var s = buf.Samples;
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }
}
