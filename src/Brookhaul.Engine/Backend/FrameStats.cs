namespace Brookhaul.Engine.Backend;

/// <summary>Work time per frame (update and drawing, without the pacing wait), for the run's closing report.</summary>
public sealed class FrameStats
{
    // The first frames load meshes and fonts; they say nothing about the steady frame time.
    private const int WarmUpFrames = 5;
    private readonly List<double> samples = new(4096);
    private int seen;

    public void Add(double milliseconds)
    {
        if (++seen <= WarmUpFrames || samples.Count >= 1_000_000) return;
        samples.Add(milliseconds);
    }

    public int Frames => seen;
    public int Measured => samples.Count;

    public double Mean
    {
        get
        {
            if (samples.Count == 0) return 0;
            double s = 0;
            foreach (var v in samples) s += v;
            return s / samples.Count;
        }
    }

    public double Percentile(double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public string Summary() => Measured == 0
        ? $"{Frames} frames (too few to measure)"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Frames} frames, frame work mean {Mean:0.00} ms, p95 {Percentile(95):0.00} ms, max {Percentile(100):0.00} ms");
}
