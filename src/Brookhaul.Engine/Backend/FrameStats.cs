using System.Globalization;

namespace Brookhaul.Engine.Backend;

/// <summary>
/// Work time per frame (update and drawing, without the pacing wait) for the run's closing report, split
/// into the frame's stages, with what the frame drew.
/// </summary>
public sealed class FrameStats
{
    // The first frames load meshes and fonts; they say nothing about the steady frame time.
    private const int WarmUpFrames = 5;
    private readonly List<double> samples = new(4096);

    /// <summary>Frames that start earlier than this (seconds into the run) are left out, like the warm-up frames.</summary>
    public double MeasureFromSeconds { get; init; }
    private int seen;
    private double update, scene, ui, present;
    private long meshDraws, merged, mergedDraws, rebuilds, triangles, transparent, shapes, uiCommands, texts, flushes;
    private int maxMeshDraws;
    private long allocated;

    /// <summary>Counts the frame and keeps its time unless it is a warm-up or start-up frame; true when kept.</summary>
    private bool Take(double milliseconds, bool early)
    {
        if (++seen <= WarmUpFrames || early || samples.Count >= 1_000_000) return false;
        samples.Add(milliseconds);
        return true;
    }

    /// <summary>A frame's work split into its stages and what it drew; counted for the frames <see cref="Add"/> keeps.</summary>
    public void Add(double milliseconds, double updateMs, double sceneMs, double uiMs, double presentMs, in DrawCounters counters, long allocatedBytes = 0,
        double startedAtSeconds = double.MaxValue)
    {
        if (!Take(milliseconds, startedAtSeconds < MeasureFromSeconds)) return;
        update += updateMs; scene += sceneMs; ui += uiMs; present += presentMs;
        meshDraws += counters.MeshDraws; merged += counters.MergedMeshes; mergedDraws += counters.MergedDraws; rebuilds += counters.MergeRebuilds; triangles += counters.Triangles; transparent += counters.TransparentDraws;
        shapes += counters.ShapeDraws; uiCommands += counters.UiCommands; texts += counters.TextDraws; flushes += counters.BatchFlushes;
        maxMeshDraws = Math.Max(maxMeshDraws, counters.MeshDraws);
        allocated += allocatedBytes;
        Detailed++;
    }

    public int Frames => seen;
    public int Measured => samples.Count;
    /// <summary>Measured frames that came with their stages and counts.</summary>
    public int Detailed { get; private set; }

    public double MeanUpdate => Detailed == 0 ? 0 : update / Detailed;
    public double MeanScene => Detailed == 0 ? 0 : scene / Detailed;
    public double MeanUi => Detailed == 0 ? 0 : ui / Detailed;
    public double MeanPresent => Detailed == 0 ? 0 : present / Detailed;
    public double MeanMeshDraws => Detailed == 0 ? 0 : (double)meshDraws / Detailed;
    public double MeanTriangles => Detailed == 0 ? 0 : (double)triangles / Detailed;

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

    public string Summary()
    {
        if (Measured == 0) return $"{Frames} frames (too few to measure)";
        var head = string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames, frame work mean {Mean:0.00} ms, p95 {Percentile(95):0.00} ms, max {Percentile(100):0.00} ms");
        if (Detailed == 0) return head;
        double n = Detailed;
        return head + string.Create(CultureInfo.InvariantCulture,
            $"\n  stages: update {MeanUpdate:0.00} ms, scene {MeanScene:0.00} ms, interface {MeanUi:0.00} ms, present {MeanPresent:0.00} ms" +
            $"\n  per frame: {MeanMeshDraws:0.0} mesh draws (max {maxMeshDraws}, {transparent / n:0.0} see-through), {MeanTriangles:0} triangles, " +
            $"{merged / n:0.0} still meshes merged into {mergedDraws / n:0.0} of the draws ({rebuilds / n:0.00} rebuilt), " +
            $"{shapes / n:0.0} shapes, {uiCommands / n:0.0} interface commands ({texts / n:0.0} texts), {flushes / n:0.0} batch flushes, {allocated / n:0} bytes allocated");
    }
}
