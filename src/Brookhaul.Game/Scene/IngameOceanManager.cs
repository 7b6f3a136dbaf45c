using Brookhaul.Engine.Nodes;

namespace Brookhaul.Game.Scene;

/// <summary>The wave the shore rides on: one offset for every surf piece, on real time so game speed leaves it be.</summary>
internal sealed class IngameOceanManager : Component
{
    public float Period = 3f;
    public float yLength = 1f;
    public float yStartPos = 2.2f;
    public float timer;
    public float offset;
    private readonly List<OceanLineScript> lines = new();

    public int LineCount => lines.Count;

    public void Register(OceanLineScript line)
    {
        if (!lines.Contains(line)) lines.Add(line);
    }

    public void Unregister(OceanLineScript line) => lines.Remove(line);

    protected override void Start() => timer = Host?.Random.Range(0f, 33f) ?? 0f;

    protected override void Update() => Advance(Time.UnscaledDeltaTime);

    public void Advance(float unscaledSeconds)
    {
        timer += unscaledSeconds;
        offset = MathF.Sin(2f * MathF.PI * timer / MathF.Max(0.01f, Period)) + 0.85f;
        for (int i = 0; i < lines.Count; i++) lines[i].OnWave(offset, yStartPos, yLength);
    }
}
