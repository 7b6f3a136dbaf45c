/*
 * Checks per-frame pointer and key state, and how a particle pool of fixed size behaves when it is
 * full. The input tests feed raw changes and call EndFrame by hand as the frame boundary; the
 * particle test moves time through Update.
 */
using System.Numerics;
using Brookhaul.Engine.Input;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Tweening;

namespace Brookhaul.Engine.Tests;

public class InputAndParticleTests
{
    [Fact]
    public void PressAndReleaseAreOneFrameEdges()
    {
        var input = new InputState();
        input.SetButton(PointerButton.Left, true);
        input.SetKey(Key.Escape, true);
        input.AddWheel(1f);
        Assert.True(input.IsPressed(PointerButton.Left) && input.IsPressed(Key.Escape));
        // A held left button counts as one touch, so touch code also works with a mouse.
        Assert.Equal(1, input.TouchCount);
        input.EndFrame();
        Assert.False(input.IsPressed(PointerButton.Left));
        Assert.True(input.IsHeld(PointerButton.Left));
        Assert.Equal(0f, input.Wheel);
        input.SetButton(PointerButton.Left, false);
        Assert.True(input.IsReleased(PointerButton.Left));
        input.EndFrame();
        Assert.False(input.IsReleased(PointerButton.Left));
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void PointerDeltaIsTheMoveSinceLastFrame()
    {
        var input = new InputState();
        input.SetPointer(new Vector2(10, 10));
        // The first position has nothing before it and must not show up as a jump from the origin.
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        input.EndFrame();
        input.SetPointer(new Vector2(25, 5));
        Assert.Equal(new Vector2(15, -5), input.PointerDelta);
    }

    [Fact]
    public void FullPoolReusesTheParticleClosestToDying()
    {
        var pool = new ParticlePool(4);
        var rng = new Rng(7);
        // Equal minimum and maximum lifetimes take chance out of the ages.
        var burst = new ParticleBurst { MinLifetime = 1f, MaxLifetime = 1f };
        pool.Emit(Vector3.Zero, 4, burst, rng);
        pool.Update(0.5f);
        // The pool is full with 0.5 s left on all four, so two are overwritten. After 0.6 s more
        // the two old ones are gone, while the new ones have 0.4 s left.
        pool.Emit(new Vector3(0, 100, 0), 2, burst, rng);
        Assert.Equal(4, pool.Count);
        pool.Update(0.6f); // the two older ones die, the new ones live on
        Assert.Equal(2, pool.Count);
        pool.Update(1f);
        Assert.Equal(0, pool.Count);
        pool.Update(0f);
    }
}
