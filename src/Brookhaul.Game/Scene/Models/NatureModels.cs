/*
 * Builds rocks, trees and bushes as single meshes out of simple solids. Obstacle, Tree and
 * DecoRock each create a MeshBuilder, let the helpers append shapes to it, and return the built
 * mesh. The helpers take the builder and a foot point, so OuterModels can also plant them in its
 * own pieces at another height. Every length in a helper is multiplied by its size or scale, so a
 * plant or rock grows from its foot without changing proportions. No state is kept between calls;
 * variety comes from the seeds and positions passed in.
 */
using System.Numerics;
using Brookhaul.Engine.Meshes;
using static Brookhaul.Game.Scene.Models.ModelPalette;

namespace Brookhaul.Game.Scene.Models;

/// <summary>Rocks, trees and bushes: the obstacles that block a cell and the decoration around the board.</summary>
internal static class NatureModels
{
    /// <summary>
    /// Upper limit of the range check in Obstacle. Raising it without adding a case sends the new
    /// numbers to the default branch, whose rock grows by 0.5 per number.
    /// </summary>
    public const int ObstacleCount = 12;

    /// <summary>
    /// Obstacle model 1 to 12 (out-of-range numbers give model 1): 1 a reedy pond, 2 to 4 a big boulder in three
    /// sizes, 5 and 6 rocks among trees, 7 and 8 small rocks and bushes, 9 to 12 single rocks of four shapes.
    /// Every one fills its cell's middle and stays inside the cell.
    /// </summary>
    public static MeshData Obstacle(int type)
    {
        // Zero, negative and too large numbers become the pond instead of failing, which leaves
        // only 9 to 12 for the default branch.
        if (type < 1 || type > ObstacleCount) type = 1;
        var b = new MeshBuilder();
        switch (type)
        {
            case 1:
                // A murky pond, green and brown, so it is never taken for an oasis of clear water.
                var murk = MeshColor.Hex(0x5F8F6E);
                // The bank starts just below the ground and ends at 0.7. The water is a 0.1 layer
                // on top with a smaller outline, so a rim of bank shows around it. The leaf discs
                // start at 0.8, the water's top, and must move with it.
                b.Extrude(StationModels.Blob(12.5f, 14, 21, 1f), -0.2f, 0.7f, Mud, GrassDark);
                b.Extrude(StationModels.Blob(10f, 14, 21, 1f), 0.7f, 0.8f, murk, murk);
                foreach (var (x, z) in new[] { (-3f, 2f), (3.5f, -3f), (1f, 5f) })
                    b.Cylinder(new Vector3(x, 0.8f, z), 1.6f, 0.12f, 7, LeafLight);
                // Reeds stand at 200, 222 and so on to 310 degrees, where the sine is negative, so
                // they line the viewer's side. Radius 10.5 puts them on the bank, and their
                // heights run 4, 5, 6, 4, 5, 6.
                for (int i = 0; i < 6; i++)
                {
                    float a = MeshBuilder.Deg(200 + i * 22);
                    b.Cone(new Vector3(MathF.Cos(a) * 10.5f, 0.7f, MathF.Sin(a) * 10.5f), 0.5f, 4f + (i % 3), 4, LeafDark);
                }
                Rock(b, new Vector3(8, 0.5f, -8), 3f, 5);
                break;
            case 2: Rock(b, Vector3.Zero, 7.5f, 11); break;
            case 3: Rock(b, Vector3.Zero, 9f, 12); Rock(b, new Vector3(8.5f, 0, -7), 3f, 13); break;
            case 4:
                Rock(b, new Vector3(-1, 0, 1), 11f, 14);
                Rock(b, new Vector3(9, 0, -8), 4f, 15);
                Rock(b, new Vector3(-10, 0, -8), 3f, 16);
                break;
            case 5:
                Rock(b, new Vector3(-4, 0, -3), 6f, 17);
                RoundTree(b, new Vector3(6, 0, 6), 1f, 1);
                Bush(b, new Vector3(7, 0, -8), 1f);
                break;
            case 6:
                PineTree(b, new Vector3(-6, 0, 6), 1.1f);
                PineTree(b, new Vector3(7, 0, 3), 0.85f);
                Rock(b, new Vector3(-2, 0, -6), 4.5f, 18);
                Bush(b, new Vector3(8, 0, -8), 0.8f);
                break;
            case 7:
                Rock(b, new Vector3(-5, 0, -2), 5.6f, 19);
                Rock(b, new Vector3(6, 0, 4), 5f, 20);
                Bush(b, new Vector3(3, 0, -8), 0.9f);
                break;
            case 8:
                Rock(b, new Vector3(0, 0, 0), 6.5f, 21);
                Bush(b, new Vector3(-7, 0, 6), 1.1f);
                Bush(b, new Vector3(7, 0, -6), 0.9f);
                break;
            default:
                // Type 9 gives size 8 with seed 39, type 12 gives size 9.5 with seed 42; the even
                // types, 10 and 12, use the flat profile.
                Rock(b, Vector3.Zero, 8f + (type - 9) * 0.5f, 30 + type, flat: type % 2 == 0);
                Bush(b, new Vector3(-9, 0, 8), 0.7f);
                break;
        }
        return b.Build();
    }

    /// <summary>A decoration tree: 0 round, 1 pine, 2 palm, 3 bush.</summary>
    public static MeshData Tree(int kind)
    {
        var b = new MeshBuilder();
        // The double remainder keeps negative kinds in range: -1 gives -1, then 3, a bush; 5 gives
        // 1, a pine.
        switch (((kind % 4) + 4) % 4)
        {
            case 0: RoundTree(b, Vector3.Zero, 1f, 3); break;
            case 1: PineTree(b, Vector3.Zero, 1f); break;
            case 2: Palm(b, Vector3.Zero, 1f); break;
            default: Bush(b, Vector3.Zero, 1.2f); break;
        }
        return b.Build();
    }

    /// <summary>A decoration rock of a few shapes.</summary>
    public static MeshData DecoRock(int seed)
    {
        var b = new MeshBuilder();
        Rock(b, Vector3.Zero, 4f, 50 + seed);
        return b.Build();
    }

    /// <summary>
    /// A faceted boulder about <paramref name="size"/> in radius: a lumpy loft narrowing to a worn top.
    /// </summary>
    internal static void Rock(MeshBuilder b, Vector3 foot, float size, int seed, bool flat = false)
    {
        // The order of draws matters: seven jitters, the phase, two lean values, then the tone. A
        // draw added in between changes everything after it for every seed.
        var rng = new SeededNoise(seed);
        const int sides = 7;
        // Heights and radii are paired by index and must have equal length. The second ring is the
        // widest, so the rock bulges above its foot. At size 10 the tall profile ends at 13.5, the
        // flat one at 9.5.
        float[] heights = flat ? new[] { 0f, 0.45f, 0.8f, 0.95f } : new[] { 0f, 0.55f, 1.05f, 1.35f };
        float[] radii = flat ? new[] { 1f, 1.05f, 0.8f, 0.35f } : new[] { 0.95f, 1f, 0.72f, 0.3f };
        var loops = new List<IReadOnlyList<Vector3>>();
        var jitter = new float[sides];
        for (int k = 0; k < sides; k++) jitter[k] = rng.Range(0.78f, 1.12f);
        float phase = rng.Range(0, 360);
        var lean = new Vector3(rng.Range(-0.15f, 0.15f), 0, rng.Range(-0.15f, 0.15f));
        for (int i = 0; i < heights.Length; i++)
        {
            var loop = new List<Vector3>(sides);
            float y = heights[i] * size;
            for (int k = 0; k < sides; k++)
            {
                // Odd rings turn by 18 degrees, about a third of the 51.4 between corners, and the
                // jitter index shifts by one per ring, so bumps don't stack in straight columns.
                float a = MeshBuilder.Deg(phase + 360f * k / sides + (i % 2) * 18);
                float r = size * radii[i] * jitter[(k + i) % sides];
                // Lean grows with height above the foot, so the bottom ring stays in place while a
                // top at 13.5 shifts by at most about 2 on each axis.
                loop.Add(foot + new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r) + lean * y);
            }
            loops.Add(loop);
        }
        var tone = MeshColor.Lerp(Stone, StoneLight, rng.Range(0, 0.6f));
        // Four rings leave three bands, hence three colours, darkest at the foot.
        b.Loft(loops, new[] { StoneDark, tone, MeshColor.Lighter(tone, 0.08f) }, null, MeshColor.Lighter(tone, 0.15f));
    }

    /// <summary>
    /// The crown's main ball reaches down to about 5.1 at scale 1, below the trunk's top at 7, so
    /// no gap shows. The seed only varies the size of the light ball, by up to a tenth.
    /// </summary>
    internal static void RoundTree(MeshBuilder b, Vector3 foot, float s, int seed)
    {
        var rng = new SeededNoise(seed);
        b.Frustum(foot, 1.6f * s, 1.1f * s, 7f * s, 6, Trunk);
        b.Sphere(foot + new Vector3(0, 10.5f * s, 0), 6f * s, 3, 7, Leaf, new Vector3(1, 0.9f, 1));
        b.Sphere(foot + new Vector3(2.6f * s, 8.5f * s, -2.2f * s), 3.6f * s * rng.Range(0.9f, 1.1f), 2, 6, LeafLight);
        b.Sphere(foot + new Vector3(-3f * s, 9f * s, 1.5f * s), 3.4f * s, 2, 6, LeafDark);
    }

    /// <summary>
    /// Each cone starts below the tip of the one beneath: they span 3 to 10, 7 to 13.5 and 10.5 to
    /// 16 at scale 1. The phase steps keep their edges from lining up.
    /// </summary>
    internal static void PineTree(MeshBuilder b, Vector3 foot, float s)
    {
        b.Cylinder(foot, 1.1f * s, 4f * s, 6, Trunk);
        b.Cone(foot + new Vector3(0, 3f * s, 0), 6.5f * s, 7f * s, 7, LeafDark);
        b.Cone(foot + new Vector3(0, 7f * s, 0), 5f * s, 6.5f * s, 7, Leaf, phaseDegrees: 20);
        b.Cone(foot + new Vector3(0, 10.5f * s, 0), 3.4f * s, 5.5f * s, 7, LeafLight, phaseDegrees: 40);
    }

    /// <summary>A palm whose trunk bends along <paramref name="lean"/> (x, z per segment; default a little to +x).</summary>
    internal static void Palm(MeshBuilder b, Vector3 foot, float s, Vector2? lean = null)
    {
        var l = lean ?? new Vector2(0.5f, 0.2f);
        var p = foot;
        // Segments rise 3 but are 3.1 tall, so they overlap where the trunk steps sideways. Each
        // top radius equals the next bottom one. Afterwards p is the crown, at (2.5, 15, 1) from
        // the foot by default, and the fronds hang from it.
        for (int i = 0; i < 5; i++)
        {
            var q = p + new Vector3(l.X * s, 3f * s, l.Y * s);
            b.Frustum(p, (1.1f - i * 0.1f) * s, (1f - i * 0.1f) * s, 3.1f * s, 6, i % 2 == 0 ? Trunk : WoodLight);
            p = q;
        }
        for (int k = 0; k < 6; k++)
        {
            float a = MeshBuilder.Deg(k * 60 + 15);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            var tip = p + dir * 7f * s + new Vector3(0, -2.5f * s, 0);
            var mid = p + dir * 3.5f * s + new Vector3(0, 0.8f * s, 0);
            var col = k % 2 == 0 ? Leaf : LeafLight;
            b.TriangleFacing(p, mid + side * 1.6f * s, tip, Vector3.UnitY, col);
            b.TriangleFacing(p, tip, mid - side * 1.6f * s, Vector3.UnitY, col);
            // The same two triangles again, facing down, give the frond a darker underside.
            b.TriangleFacing(p, mid + side * 1.6f * s, tip, -Vector3.UnitY, LeafDark);
            b.TriangleFacing(p, tip, mid - side * 1.6f * s, -Vector3.UnitY, LeafDark);
        }
        b.Sphere(p + new Vector3(0, -0.5f * s, 0), 1f * s, 2, 5, WoodDark);
    }

    /// <summary>
    /// All three squashed balls dip slightly below the foot (the largest to 2 - 3 * 0.8 = -0.4 at
    /// scale 1), so the bush never hovers.
    /// </summary>
    internal static void Bush(MeshBuilder b, Vector3 foot, float s)
    {
        b.Sphere(foot + new Vector3(0, 2f * s, 0), 3f * s, 2, 7, Leaf, new Vector3(1, 0.8f, 1));
        b.Sphere(foot + new Vector3(2f * s, 1.6f * s, 1f * s), 2.2f * s, 2, 6, LeafDark, new Vector3(1, 0.8f, 1));
        b.Sphere(foot + new Vector3(-1.8f * s, 1.5f * s, -0.8f * s), 2f * s, 2, 6, LeafLight, new Vector3(1, 0.8f, 1));
    }
}
