using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// One unit of water shown on a source or in the truck's bed: it hops when picked, flies to where it is
/// going, shrinks away when hidden, and wears the soiled look when its water is soiled. Clips move only
/// its scale, so a flight and a clip never fight over its position.
/// </summary>
internal sealed class ResourceAnimator : Component
{
    /// <summary>The run's sound, told by whoever makes the unit; none in a bare host.</summary>
    public Func<App.Audio.AudioManager?> Sound = static () => null;

    /// <summary>How long a unit takes to fly until the truck sets its units from its own setting.</summary>
    public const float DefaultMaxTime = 0.4f;

    /// <summary>How long this unit takes to fly.</summary>
    public float MaxTime = DefaultMaxTime;

    private static readonly ClipSet Clips = BuildClips();

    private Animator? animator;
    private MeshRenderer? renderer;
    private WaterType waterType;
    private bool soiled;
    private bool mixed;
    private Vector3 startPosition;
    private Quaternion startRotation;
    private Node? startParent;

    /// <summary>Raised at the key moments that puff dirt (soiled units only).</summary>
    public event Action? DirtBurst;

    public bool IsSoiled => soiled;
    public bool IsVisible => Node.ActiveSelf && Node.LocalScale.X > 0.01f;
    public Animator? Animator => animator;

    private static ClipSet BuildClips()
    {
        static void Scale(Animator a, float k) => a.Node.LocalScale = new Vector3(k, k, k);
        var set = new ClipSet();
        set.Add(new Clip("Pick", 0.18f, static (a, t) => Scale(a, 1f + 0.25f * MathF.Sin(t / 0.18f * MathF.PI))).At(0.05f, "Dirt"));
        set.Add(new Clip("Give", 0.18f, static (a, t) => Scale(a, 1f + 0.2f * MathF.Sin(t / 0.18f * MathF.PI))).At(0.05f, "Dirt"));
        set.Add(new Clip("GiveAfter", 0.01f, static (a, _) => Scale(a, 1f)));
        set.Add(new Clip("Mix", 0.3f, static (a, t) =>
        {
            Scale(a, 1f + 0.15f * MathF.Sin(t / 0.3f * MathF.PI * 2f));
        }));
        set.Add(new Clip("Hide", 0.12f, static (a, t) => Scale(a, 1f - t / 0.12f)));
        set.Add(new Clip("Reset", 0f, static (a, _) => Scale(a, 1f)));
        set.Add(new Clip("ResetPacked", 0f, static (a, _) => Scale(a, 1f)));
        set.Add(new Clip("Pack", 0.2f, static (a, t) => Scale(a, 1f - t / 0.2f)));
        set.Add(new Clip("Unpack", 0.2f, static (a, t) => Scale(a, t / 0.2f)));
        return set;
    }

    protected override void Awake()
    {
        animator = Node.GetComponent<Animator>() ?? Node.AddComponent<Animator>();
        animator.Clips = Clips;
        animator.KeyMoment += name =>
        {
            if (name == "Dirt" && soiled) DirtBurst?.Invoke();
        };
        renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        Remember();
    }

    /// <summary>Takes the current place as the one resets return to.</summary>
    public void Remember()
    {
        startParent = Node.Parent;
        startPosition = Node.LocalPosition;
        startRotation = Node.LocalRotation;
    }

    public void SetWater(WaterType type, bool isSoiled, bool isMixed = false)
    {
        waterType = type;
        soiled = isSoiled;
        mixed = isMixed;
        if (renderer != null)
            renderer.Mesh = (mixed ? ModelFactory.MixedUnit(type) : ModelFactory.Unit(type, soiled)).Merged();
    }

    public void SetSoiled(bool flag) => SetWater(waterType, flag, mixed);

    public void SetPick() => animator?.SetTrigger("Pick");
    public void SetGive() => animator?.SetTrigger("Give");
    public void SetMix() => animator?.SetTrigger("Mix");
    public void Hide() => animator?.SetTrigger("Hide");

    public void SetPack(bool flag)
    {
        animator?.SetBool("Pack", flag);
        animator?.Play(flag ? "Pack" : "Unpack");
    }

    public void SetGiveAfter()
    {
        animator?.SetBool("Pack", true);
        animator?.SetTrigger("GiveAfter");
    }

    public void ResetUnpacked()
    {
        StopAllSequences();
        BackToStart();
        animator?.Stop();
        animator?.SetTrigger("Reset");
        Node.LocalScale = Vector3.One;
        Node.SetActive(true);
    }

    public void ResetPakced()
    {
        ResetUnpacked();
        animator?.SetBool("Pack", true);
        animator?.SetTrigger("ResetPacked");
    }

    /// <summary>Shown or hidden at once, as immediate mode and start-up looks want.</summary>
    public void SetShown(bool shown)
    {
        animator?.Stop();
        Node.LocalScale = shown ? Vector3.One : Vector3.Zero;
    }

    private void BackToStart()
    {
        if (startParent != null && Node.Parent != startParent) Node.SetParent(startParent);
        Node.LocalPosition = startPosition;
        Node.LocalRotation = startRotation;
    }

    /// <summary>
    /// Flies in a straight line to <paramref name="target"/> over <see cref="MaxTime"/>, turning to the target's
    /// rotation in the first half, lands exactly on it, then rests 0.05 s. Only a visible unit moves.
    /// </summary>
    public IEnumerator BeginTransitRootToDest(Node target)
    {
        if (!Node.ActiveInHierarchy) yield break;
        Sound()?.PlayTruckGive();
        var from = Node.WorldPosition;
        var fromRot = Node.WorldRotation;
        float maxTime = MathF.Max(0.0001f, MaxTime);
        for (float t = 0f; t < maxTime; t += Time.DeltaTime)
        {
            float k = t / maxTime;
            var arc = new Vector3(0, MathF.Sin(k * MathF.PI) * 10f, 0);
            Node.WorldPosition = Vector3.Lerp(from, target.WorldPosition, k) + arc;
            Node.WorldRotation = Quaternion.Slerp(fromRot, target.WorldRotation, MathF.Min(1f, k * 2f));
            yield return Wait.Frame;
        }
        Node.WorldPosition = target.WorldPosition;
        Node.WorldRotation = target.WorldRotation;
        yield return Wait.Seconds(0.05f);
    }
}
