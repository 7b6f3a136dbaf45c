namespace Brookhaul.Game.Tests.App.Audio;

/// <summary>Objective measures of a PCM clip: what an ear would call silent, clipped, offset or clicking.</summary>
internal static class SoundChecks
{
    public const double FullScale = 32767.0;

    public static double Peak(short[] pcm)
    {
        int p = 0;
        foreach (var s in pcm) p = Math.Max(p, Math.Abs((int)s));
        return p / FullScale;
    }

    public static double Rms(short[] pcm)
    {
        double sum = 0;
        foreach (var s in pcm) sum += (double)s * s;
        return Math.Sqrt(sum / pcm.Length) / FullScale;
    }

    public static double Mean(short[] pcm)
    {
        double sum = 0;
        foreach (var s in pcm) sum += s;
        return sum / pcm.Length / FullScale;
    }

    /// <summary>RMS over a window of samples.</summary>
    public static double Rms(short[] pcm, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)pcm[i] * pcm[i];
        return Math.Sqrt(sum / count) / FullScale;
    }

    /// <summary>The step between neighbouring samples that only a given share of steps exceed.</summary>
    public static double StepQuantile(short[] pcm, double q)
    {
        var steps = new double[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        return steps[(int)(q * (steps.Length - 1))] / FullScale;
    }

    /// <summary>
    /// Where the sound's energy sits, in hertz: the frequency of a sine whose sample-to-sample steps are as
    /// large, relative to its level, as this sound's. Low means deep and dull, high means hissy and harsh.
    /// </summary>
    public static double Brightness(short[] pcm)
    {
        double e = 0, d = 0;
        for (int i = 0; i < pcm.Length; i++)
        {
            e += (double)pcm[i] * pcm[i];
            if (i > 0) d += (double)(pcm[i] - pcm[i - 1]) * (pcm[i] - pcm[i - 1]);
        }
        double r = Math.Sqrt(d / e);
        return 44100 / Math.PI * Math.Asin(Math.Min(1, r / 2));
    }

    /// <summary>The jump from the last sample back to the first, as a looping player hears it.</summary>
    public static double SeamStep(short[] pcm) => Math.Abs(pcm[0] - pcm[^1]) / FullScale;

    /// <summary>The largest step among the first or last <paramref name="count"/> samples.</summary>
    public static double EdgeStep(short[] pcm, int count, bool atEnd)
    {
        int from = atEnd ? pcm.Length - count : 1;
        int to = atEnd ? pcm.Length : count;
        int m = 0;
        for (int i = Math.Max(1, from); i < to; i++) m = Math.Max(m, Math.Abs(pcm[i] - pcm[i - 1]));
        return m / FullScale;
    }
}
