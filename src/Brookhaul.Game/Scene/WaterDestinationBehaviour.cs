using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// A destination on screen: a house waiting for water. One lamp per unit it wants lights as water is on its
/// way; on delivery the door opens, the units fly in, the door closes, and a filled house builds up its
/// storeys under its roof.
/// </summary>
internal sealed class WaterDestinationBehaviour : TileObjectBehaviour
{
    public const float TrapdoorAnimDelay = 0.25f;
    public const float BuildAnimDelay = 0.9f;
    /// <summary>How long a lamp flash takes, in real seconds.</summary>
    public const float FlashSeconds = 1f / 1.35f;

    private static readonly Color32 LampOff = new(70, 74, 82);
    /// <summary>
    /// Its zero alpha is what makes SetConnectionLight switch the light's node off.
    /// </summary>
    private static readonly Color32 ConnectionDefault = new(255, 255, 255, 0);
    private static readonly Color32 ConnectionHighlight = new(255, 255, 255);

    public int require;
    public WaterType waterType;
    public int currAmount;
    /// <summary>
    /// The lamp count last shown. At -1 no count has been shown, so even a count of 0 is applied.
    /// </summary>
    public int prevAmount = -1;
    public bool IsReceiving { get; private set; }
    public bool IsBuilt { get; private set; }

    private Animator? destAnimator;
    private Animator? buildingAnimator;
    private Node? resourceDestTransform;
    private readonly List<MeshRenderer> indicatorLights = new();
    private readonly List<Node> storeys = new();
    private Node? roof;
    private Node? scaffold;
    private MeshRenderer? connectionLight;
    private readonly List<Sequence> flashes = new();
    public Color32 ConnectionLight { get; private set; } = ConnectionDefault;

    public int IndicatorCount => indicatorLights.Count;

    /// <summary>Whether the lamp for unit <paramref name="k"/> is lit (not dark).</summary>
    public bool IsLampLit(int k) => k >= 0 && k < indicatorLights.Count && indicatorLights[k].Tint != LampOff;

    protected override void OnModelSet()
    {
        if (Model == null) return;
        // Parts are numbered from 0 and the search stops at the first missing number, so storeys
        // and lights must be numbered without gaps.
        for (int i = 0; Model.Part(StationModels.StoreyPrefix + i) is { } s; i++) storeys.Add(s);
        for (int i = 0; Model.Part(StationModels.LightPrefix + i) is { } l; i++)
            if (l.GetComponent<MeshRenderer>() is { } r) { r.Tint = LampOff; indicatorLights.Add(r); }
        roof = Model.Part(StationModels.Roof);
        scaffold = Model.Part(StationModels.Scaffold);
        connectionLight = Model.Part(StationModels.ConnectionLight)?.GetComponent<MeshRenderer>();
        resourceDestTransform = Model.Part(StationModels.ResourceDestination);
        if (Model.Part(StationModels.Door) is { } door)
        {
            destAnimator = door.AddComponent<Animator>();
            destAnimator.Clips = DoorClips;
            destAnimator.KeyMoment += OnDoorMoment;
        }
        buildingAnimator = Model.Root.AddComponent<Animator>();
        buildingAnimator.Clips = BuildingClips;
        PoseBuilding(0f);
    }

    /// <summary>
    /// Open lasts as long as TrapdoorAnimDelay, so the lid is fully up, at 75 degrees, when Receive
    /// starts handing over units. Build holds the lid shut and raises its key moment at 0.05 s. The
    /// key moment names must match the cases in OnDoorMoment.
    /// </summary>
    private static readonly ClipSet DoorClips = new ClipSet()
        .Add(new Clip("Open", 0.25f, static (a, t) => Lid(a, 75f * MathF.Min(1f, t / 0.25f))).At(0f, "QueueDoorSFX"))
        .Add(new Clip("Close", 0.2f, static (a, t) => Lid(a, 75f * (1f - MathF.Min(1f, t / 0.2f)))))
        .Add(new Clip("Build", 0.3f, static (a, _) => Lid(a, 0f)).At(0.05f, "StartBuildingAnimator"))
        .Add(new Clip("Connected", 0.2f, static (a, t) => Lid(a, 12f * MathF.Sin(t / 0.2f * MathF.PI))))
        .Add(new Clip("Reset", 0f, static (a, _) => Lid(a, 0f)));

    // The hatch lid turns about its back edge, front edge up.
    private static void Lid(Animator a, float degrees) => a.Node.LocalRotation = Rotation.Euler(degrees, 0f, 0f);

    /// <summary>
    /// The clips are static and shared by all houses, so each call finds its own house through the
    /// animator's node. Starting 0.05 s into the door's Build clip, the 0.8 s rise fits inside
    /// BuildAnimDelay.
    /// </summary>
    private static readonly ClipSet BuildingClips = new ClipSet()
        .Add(new Clip("Build", 0.8f, static (a, t) => Owner(a)?.PoseBuilding(t / 0.8f)))
        .Add(new Clip("Reset", 0f, static (a, _) => Owner(a)?.PoseBuilding(0f)));

    // The building animator sits on the model root, a child of the presentation's node.
    private static WaterDestinationBehaviour? Owner(Animator a) => a.Node.Parent?.GetComponent<WaterDestinationBehaviour>();

    /// <summary>
    /// Poses the house between not built (0: its scaffold on the painted plot) and built (1): storeys rise
    /// one after another, the roof riding on top.
    /// </summary>
    internal void PoseBuilding(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        bool started = progress > 0f;
        scaffold?.SetActive(!started);
        roof?.SetActive(started);
        float top = StationModels.FoundationTop;
        int n = storeys.Count;
        for (int i = 0; i < n; i++)
        {
            // Each storey gets an equal share of the progress. With three storeys at progress 0.5,
            // the first has h = 1, the second 0.5 and the third 0, so the roof sits 1.5 storey
            // heights above the foundation.
            float share = (float)i / n, span = 1f / n;
            float h = Math.Clamp((progress - share) / span, 0f, 1f);
            var s = storeys[i];
            s.LocalPosition = new Vector3(0, top, 0);
            // The floor of 0.001 keeps the scale from reaching zero; a storey that flat is hidden
            // on the next line.
            s.LocalScale = new Vector3(1f, MathF.Max(0.001f, h), 1f);
            s.SetActive(h > 0.001f);
            top += StationModels.StoreyHeight * h;
        }
        if (roof != null) roof.LocalPosition = new Vector3(0, top, 0);
        // A little bounce as the roof settles.
        float pop = progress > 0.85f ? 1f + 0.06f * MathF.Sin((progress - 0.85f) / 0.15f * MathF.PI) : 1f;
        // The widening peaks at 1.06 when progress is 0.925 and is back to 1 at the end, so a
        // finished house keeps its normal width.
        if (Model != null) Model.Root.LocalScale = new Vector3(pop, 1f, pop);
        // Set only here, so IsBuilt follows the pose: it turns true when the rise is complete and
        // false again on any reset to 0.
        IsBuilt = progress >= 1f;
    }

    private void OnDoorMoment(string name)
    {
        switch (name)
        {
            case "StartBuildingAnimator": StartBuildingAnimator(); break;
            case "QueueDoorSFX": QueueDoorSFX(); break;
        }
    }

    /// <summary>The house starts to rise, with the building sound of its water's colour.</summary>
    public void StartBuildingAnimator()
    {
        var audio = Sound;
        switch (waterType)
        {
            case WaterType.Purple: audio?.PlayGreenBuilding(); break;
            case WaterType.Yellow: audio?.PlayYellowBuilding(); break;
            case WaterType.Red: audio?.PlayRedBuilding(); break;
            case WaterType.Pure: audio?.PlayWhiteBuilding(); break;
        }
        Trigger(buildingAnimator, "Build");
    }

    public void QueueDoorSFX() => Sound?.PlayDoorSFX();

    /// <summary>
    /// Falls back to this object's own node when the model has no such part, so units still have
    /// somewhere to fly.
    /// </summary>
    public Node? GetResourceDestTransform() => resourceDestTransform ?? Node;

    public override void UpdateInfo(ITileObjectParams info)
    {
        require = info.GetParam("max");
        waterType = (WaterType)info.GetParam("waterType");
        currAmount = 0;
    }

    public override void ResetTileObjectLogic() => currAmount = 0;

    public override void ResetTileObjectAnim()
    {
        // Stopping the sequences also ends the flashes, so their handles are dropped next.
        StopAllSequences();
        flashes.Clear();
        IsReceiving = false;
        // Triggers still pending are cleared first, so that an old Open or Build cannot play after
        // the Reset.
        foreach (var t in new[] { "Build", "Open", "Close" }) ClearTrigger(destAnimator, t);
        Trigger(destAnimator, "Reset");
        Trigger(buildingAnimator, "Reset");
        PoseBuilding(0f);
        SetConnectionLight(ConnectionDefault);
        // The lamp count survives the reset. Putting prevAmount back to -1 makes the call below
        // count as a change, so a house showing 2 units lights its two lamps again; an unset count
        // becomes 0 and leaves them dark.
        int expected = prevAmount;
        prevAmount = -1;
        HighlightIfAmountChanged(Math.Max(0, expected));
    }

    /// <summary>Lights the lamps for the units on their way; in immediate mode a full house is built at once.</summary>
    public void ResourceWillArrive(int amount)
    {
        HighlightIfAmountChanged(Math.Min(amount, indicatorLights.Count));
        if (!ImmediateMode) return;
        if (amount == require) Build();
        else
        {
            Trigger(destAnimator, "Reset");
            ClearTrigger(destAnimator, "Build");
        }
    }

    public void Build() => Trigger(destAnimator, "Build");

    /// <summary>
    /// Kept in the same list as the lamp flashes, so the next change of count stops it.
    /// </summary>
    public void StartFailHighlight() => flashes.Add(StartSequence(FlashConnection())!);

    /// <summary>Without a truck to hand over, the house takes its units one a frame and closes.</summary>
    public override IEnumerator PlayAnimation(int amount, WaterType type)
    {
        yield return OpenFor(amount);
        while (currAmount < amount)
        {
            TakeOne();
            yield return Wait.Frame;
        }
        yield return CloseAt(amount);
    }

    /// <summary>The trapdoor opens when water is coming, and the house waits until it is open.</summary>
    public IEnumerator OpenFor(int target)
    {
        if (currAmount >= target) yield break;
        IsReceiving = true;
        Trigger(destAnimator, "Open");
        yield return Wait.Seconds(TrapdoorAnimDelay);
    }

    /// <summary>One unit is on its way in: its lamp lights.</summary>
    public void TakeOne()
    {
        currAmount++;
        HighlightIfAmountChanged(Math.Min(currAmount, indicatorLights.Count));
    }

    /// <summary>The delivery is over: the trapdoor closes on <paramref name="target"/> units and a full house builds.</summary>
    public IEnumerator CloseAt(int target)
    {
        IsReceiving = false;
        Trigger(destAnimator, "Close");
        currAmount = target;
        if (target == require)
        {
            Trigger(destAnimator, "Build");
            yield return Wait.Seconds(BuildAnimDelay);
        }
        yield return Wait.Frame;
    }

    /// <summary>Relights the lamps for <paramref name="n"/> units; the same count twice does nothing.</summary>
    public void HighlightIfAmountChanged(int n)
    {
        if (n == prevAmount) return;
        // The connection light flashes only when the count rises. Going from 3 to 1 skips that
        // flash, but the lamp that stays lit flashes again.
        bool grew = n > prevAmount && n > 0;
        prevAmount = n;
        // Old flashes must stop before new ones start, or they would go on writing tints to the
        // same lamps. A stopped flash never reaches its last line, so the connection light is put
        // back by hand.
        foreach (var f in flashes) f.Stop();
        flashes.Clear();
        SetConnectionLight(ConnectionDefault);
        if (grew && StartSequence(FlashConnection()) is { } c) flashes.Add(c);
        var on = WaterLook.ColorOf(waterType);
        for (int k = 0; k < indicatorLights.Count; k++)
        {
            if (k < n)
            {
                // When no sequence could be started, the lamp takes its final colour at once.
                if (StartSequence(FlashLamp(indicatorLights[k], on)) is { } s) flashes.Add(s);
                else indicatorLights[k].Tint = on;
                Trigger(destAnimator, "Connected");
            }
            else indicatorLights[k].Tint = LampOff;
        }
    }

    private IEnumerator FlashLamp(MeshRenderer lamp, Color32 on)
    {
        // Unscaled time keeps the flash at the same real length whatever the game speed.
        for (float t = 0; t < FlashSeconds; t += Time.UnscaledDeltaTime)
        {
            lamp.Tint = MeshColor.Lerp(ConnectionHighlight, on, t / FlashSeconds);
            yield return Wait.Frame;
        }
        // The loop ends before it ever draws the full blend, so the exact colour is set here;
        // IsLampLit then compares against a settled tint.
        lamp.Tint = on;
    }

    private IEnumerator FlashConnection()
    {
        connectionLight?.Node.SetActive(true);
        for (float t = 0; t < FlashSeconds; t += Time.UnscaledDeltaTime)
        {
            // Both colours are white, so only the alpha falls, from opaque to clear.
            SetConnectionLight(MeshColor.Lerp(ConnectionHighlight, ConnectionDefault, t / FlashSeconds));
            yield return Wait.Frame;
        }
        SetConnectionLight(ConnectionDefault);
    }

    /// <summary>
    /// Records the colour even when the model has no such light, so ConnectionLight can be read
    /// either way.
    /// </summary>
    private void SetConnectionLight(Color32 c)
    {
        ConnectionLight = c;
        if (connectionLight == null) return;
        connectionLight.Tint = c;
        connectionLight.Node.SetActive(c.A > 0);
    }

    /// <summary>
    /// Sets the finished or unbuilt pose directly, without the animators, their sounds or any
    /// change to the lamps.
    /// </summary>
    public override void OnCompleteAnim() => PoseBuilding(1f);
    public override void OffCompleteAnim() => PoseBuilding(0f);
}
