using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Engine.Tweening;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Play;

/// <summary>
/// The clear celebration: a wave spreads from the end of the road across the board and every cell it reaches
/// swells its grass once, with a puff and a note that rises with each cell.
/// </summary>
internal sealed class ClearFlipWave
{
    public const float Step = 0.22f;
    public const float Reach = 15f;
    public const float PitchStart = 0.25f;
    public const float PitchStep = 0.0195f;

    private readonly TileMap map;
    private readonly Rng rng;
    private readonly HashSet<GridPos> flipped = new();
    public float pitch = PitchStart;

    /// <summary>A cell flips (its grass swells) with the note's pitch.</summary>
    public Action<GridPos, float> FlipDel = static (_, _) => { };
    /// <summary>Particles pop over a cell (also over one already flipped).</summary>
    public Action<GridPos> ParticleDel = static _ => { };
    /// <summary>Starts a batch without waiting for it; the scene owns the sequences.</summary>
    public Func<IEnumerator, object?> StartRoutine;

    public ClearFlipWave(TileMap map, Rng rng, Func<IEnumerator, object?> startRoutine)
    {
        this.map = map;
        this.rng = rng;
        StartRoutine = startRoutine;
    }

    public bool IsFlipped(GridPos pos) => flipped.Contains(pos);

    public IEnumerator FlipTilesInCircle(float areaMax, GridPos startingPos)
    {
        pitch = PitchStart;
        float marched = 0f;
        var pool = new List<GridPos>();
        for (int y = 0; y < map.Height; y++)
            for (int x = 0; x < map.Width; x++) pool.Add(new GridPos(x, y));
        // Batches are taken column by column.
        pool.Sort(static (a, b) => a.X != b.X ? a.X - b.X : a.Y - b.Y);
        while (marched < areaMax)
        {
            marched += Step;
            float r = marched * 1.4142135f;
            var batch = new List<GridPos>();
            for (int i = 0; i < pool.Count; i++)
            {
                float dx = pool[i].X - startingPos.X, dy = pool[i].Y - startingPos.Y;
                if (MathF.Sqrt(dx * dx + dy * dy) < r)
                {
                    batch.Add(pool[i]);
                    pool.RemoveAt(i--);
                }
            }
            if (batch.Count > 0) StartRoutine(FlipRandomFromArray(batch));
            yield return Wait.Seconds(0.025f);
        }
    }

    public IEnumerator FlipRandomFromArray(List<GridPos> batch)
    {
        while (batch.Count > 0)
        {
            int i = batch.Count <= 1 ? 0 : rng.Range(0, batch.Count - 1);
            FlipConditional(batch[i]);
            ParticleDel(batch[i]);
            batch.RemoveAt(i);
            pitch += PitchStep;
            yield return Wait.Seconds(0.005f + rng.Value * 0.005f);
        }
    }

    public void FlipConditional(GridPos pos)
    {
        if (!flipped.Add(pos)) return;
        if (map.GetTileObjectAt(pos) is { Kind.IsWall: true }) return;
        FlipDel(pos, pitch);
    }
}
