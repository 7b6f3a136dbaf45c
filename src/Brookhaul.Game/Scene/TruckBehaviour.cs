using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Meshes;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Particles;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The truck on screen. The replay drives it half a cell at a time (straight, or a 45-degree half of a turn
/// round the corner of the cell), throws it, sends it through tunnels, and loads, mixes, boils, washes and
/// delivers its cargo together with the stations' own animations. It follows the truck model's resets and
/// never changes the model.
/// </summary>
internal sealed class TruckBehaviour : Component
{
    /// <summary>Height of the truck's origin above the ground.</summary>
    public const float GroundHeight = TruckModels.RideHeight;

    public int max;
    public WaterType currWaterType;
    public int currAmount;
    public bool IsSoiled;
    public RoadDirection prevDirection = RoadDirection.None;
    public RoadDirection currDirection = RoadDirection.None;
    /// <summary>
    /// True between the two halves of a turn; currDirection then still holds the heading from
    /// before the turn.
    /// </summary>
    public bool half;
    public GridPos Pos;
    public TileBehaviour? startTile;
    public float ResourceMoveTime = 0.4f;

    private Truck? truck;
    private ModelRig? model;
    private Node? scaleNode;
    private Node? bodyNode;
    private Animator? truckAnimator;
    private Animator? truckScaleAnimator;
    private Animator? truckSoiledAnimator;
    private TruckCargoManager? cargo;
    private TruckAmountIndicator? indicator;
    private readonly List<Node> tanks = new();
    private readonly List<Node> wheels = new();
    /// <summary>
    /// Kept beside the node's own yaw because Step works out the turning pivot from it; change it
    /// through SetYaw so the two agree.
    /// </summary>
    private float yaw;
    private float wheelTurn;
    private bool boiling;
    private float steamTimer;
    /// <summary>
    /// Set by FaceNextMove and used up by the next valid direction that Choose sees.
    /// </summary>
    private bool faceNextMove;
    private Sequence? failRoutine;

    /// <summary>
    /// The upward gravity makes the puffs speed up as they rise instead of falling back on the bed.
    /// </summary>
    private static readonly ParticleBurst Steam = new()
    {
        MinSpeed = 12, MaxSpeed = 26, Spread = 0.4f, MinLifetime = 0.6f, MaxLifetime = 1.1f,
        MinSize = 2.5f, MaxSize = 4.5f, Gravity = new Vector3(0, 8, 0), Color = new Color32(250, 250, 255, 210),
    };
    private static readonly ParticleBurst Spray = new()
    {
        MinSpeed = 20, MaxSpeed = 45, Spread = 0.9f, MinLifetime = 0.3f, MaxLifetime = 0.6f,
        MinSize = 1.2f, MaxSize = 2.4f, Color = WaterLook.PureColor, ColorB = new Color32(220, 240, 255),
    };

    public float moveSpeed => MapGenerator.TileSize * 0.5f / GlobalVariables.TruckMoveTime;
    /// <summary>
    /// Degrees per second that cover 45 degrees in TruckMoveTime, so half a turn lasts as long as
    /// half a straight cell.
    /// </summary>
    public float halfAngle => 45f / GlobalVariables.TruckMoveTime;

    public Truck? Truck => truck;
    public TruckCargoManager? Cargo => cargo;
    public TruckAmountIndicator? AmountIndicator => indicator;
    public bool IsBoiling => boiling;
    /// <summary>The truck's turn about the vertical, in degrees (0 faces board right).</summary>
    public float Yaw => yaw;
    public Animator? BodyAnimator => truckAnimator;
    public Animator? ScaleAnimator => truckScaleAnimator;

    /// <summary>The stage plays each edit's result at once; told by the board's builder.</summary>
    public Func<bool> ImmediateMode = static () => false;
    /// <summary>The run's sound; told by the board's builder, none in a bare host.</summary>
    public Func<App.Audio.AudioManager?> Sound = static () => null;

    protected override void Awake()
    {
        scaleNode = Node.AddChild("Scale");
        bodyNode = scaleNode.AddChild("Body");
        model = ModelRig.Build(ModelFactory.Get(ModelKind.Truck), bodyNode);
        truckAnimator = bodyNode.AddComponent<Animator>();
        truckAnimator.Clips = BodyClips;
        truckSoiledAnimator = bodyNode.AddComponent<Animator>();
        truckSoiledAnimator.Clips = DirtClips;
        truckScaleAnimator = scaleNode.AddComponent<Animator>();
        truckScaleAnimator.Clips = ScaleClips;
        var slots = new Node[TruckModels.Slots];
        for (int i = 0; i < slots.Length; i++) slots[i] = model.Part(TruckModels.SlotPrefix + i)!;
        cargo = new TruckCargoManager(this, slots, () => ImmediateMode(), () => Sound());
        var eyes = new List<Node>();
        for (int i = 0; model.Part(TruckModels.EyePrefix + i) is { } e; i++) eyes.Add(e);
        indicator = new TruckAmountIndicator(eyes);
        for (int i = 1; model.Part(TruckModels.TankPrefix + i) is { } t; i++) tanks.Add(t);
        for (int i = 0; model.Part(TruckModels.WheelPrefix + i) is { } w; i++) wheels.Add(w);
    }

    // ---- clips -------------------------------------------------------------------------------------------

    private static readonly ClipSet BodyClips = new ClipSet()
        .Add(new Clip("Start", 0.8f, static (a, t) =>
        {
            // Drops in from above and settles with a bounce.
            float k = t / 0.8f;
            // Falls along a square curve, from 80 units through 20 at k = 0.275 to 0 at k = 0.55.
            // The rest is one small hop shrunk by 1 - k, about 1.35 units high at k = 0.775.
            float y = k < 0.55f ? 80f * (1f - k / 0.55f) * (1f - k / 0.55f) : 6f * MathF.Sin((k - 0.55f) / 0.45f * MathF.PI) * (1f - k);
            a.Node.LocalPosition = new Vector3(0, y, 0);
        }))
        .Add(new Clip("Clear", 1.4f, static (a, t) =>
        {
            float k = t / 1.4f;
            // Crouches during the first quarter; the squat is deepest at k = 0.125, where the body
            // is 1.1 wide and 0.85 high.
            float squat = k < 0.25f ? MathF.Sin(k / 0.25f * MathF.PI) : 0f;
            a.Node.LocalScale = new Vector3(1f + 0.1f * squat, 1f - 0.15f * squat, 1f + 0.1f * squat);
            // Lift-off waits until k = 0.28, just after the crouch has ended. Squaring up makes
            // both climb and spin gather speed, ending 260 units high after two full turns.
            float up = k > 0.28f ? (k - 0.28f) / 0.72f : 0f;
            a.Node.LocalPosition = new Vector3(0, 260f * up * up, 0);
            a.Node.LocalRotation = Rotation.Euler(0f, 720f * up * up, 0f);
        }))
        .Add(new Clip("Receive", 0.15f, static (a, t) => Squash(a, t, 0.15f, 0.08f)))
        .Add(new Clip("Give", 0.15f, static (a, t) => Squash(a, t, 0.15f, -0.06f)))
        .Add(new Clip("Mix", 0.3f, static (a, t) => a.Node.LocalRotation = Rotation.Euler(0f, 0f, 5f * MathF.Sin(t / 0.3f * MathF.PI * 4f))))
        .Add(new Clip("Reset", 0f, static (a, _) =>
        {
            // All three parts of the pose are written, since Clear ends high above the ground and
            // a clip cut short can leave any of them changed.
            a.Node.LocalPosition = Vector3.Zero;
            a.Node.LocalScale = Vector3.One;
            a.Node.LocalRotation = Quaternion.Identity;
        }));

    private static void Squash(Animator a, float t, float length, float amount)
    {
        // Half a sine wave, so the scale starts and ends at 1. A positive amount widens and
        // flattens the body (Receive), a negative one narrows and stretches it (Give).
        float s = MathF.Sin(t / length * MathF.PI) * amount;
        a.Node.LocalScale = new Vector3(1f + s, 1f - s, 1f + s);
    }

    private static readonly ClipSet ScaleClips = new ClipSet()
        .Add(new Clip("TunnelIn", 0.24f, static (a, t) => SetScale(a, 1f - t / 0.24f)))
        .Add(new Clip("TunnelOut", 0.24f, static (a, t) => SetScale(a, t / 0.24f)))
        .Add(new Clip("Reset", 0f, static (a, _) => SetScale(a, 1f)));

    private static void SetScale(Animator a, float k)
    {
        k = Math.Clamp(k, 0f, 1f);
        a.Node.LocalScale = new Vector3(k, k, k);
    }

    private static readonly ClipSet DirtClips = new ClipSet()
        .Add(new Clip("GetDirty", 0.3f, static (a, t) => Dirt(a, t / 0.3f)))
        .Add(new Clip("GetClean", 0.3f, static (a, t) => Dirt(a, 1f - t / 0.3f)))
        .Add(new Clip("Reset", 0f, static (a, _) => Dirt(a, 0f)));

    private static void Dirt(Animator a, float k)
    {
        // The dirt is looked up by path under the body node, so renaming the model's root or the
        // part would silently stop it from showing.
        var dirt = a.Node.Find("Model/" + TruckModels.Dirt);
        if (dirt == null) return;
        k = Math.Clamp(k, 0f, 1f);
        // Hidden when almost flat; above that only the height grows with k, so the coat rises over
        // its full width.
        dirt.SetActive(k > 0.01f);
        dirt.LocalScale = new Vector3(1f, k, 1f);
    }

    public bool IsDirtShown => model?.Part(TruckModels.Dirt)?.ActiveSelf ?? false;

    // ---- set-up and reset --------------------------------------------------------------------------------

    public void Init(Truck model, TileBehaviour tile)
    {
        // The model and start tile must be stored first, because ResetState reads the capacity,
        // start cell and position from them.
        truck = model;
        startTile = tile;
        Pos = model.StartPos;
        max = model.WaterHolder.Max;
        ResetState();
        cargo?.SetFlightTime(ResourceMoveTime);
    }

    public void InitUI(object? uiPrefab, object? mainCanvas) => boiling = false;

    public void ResetState()
    {
        // Cargo still flying into or out of the bed belongs to the run that was stopped.
        StopAllSequences();
        failRoutine?.Stop();
        failRoutine = null;
        if (truck != null)
        {
            max = truck.WaterHolder.Max;
            Pos = truck.StartPos;
        }
        indicator?.EnableIndicatorToValue(max);
        for (int i = 0; i < tanks.Count; i++) tanks[i].SetActive(i < max);
        half = false;
        currWaterType = 0;
        currAmount = 0;
        IsSoiled = false;
        faceNextMove = false;
        var at = startTile?.Node.WorldPosition ?? Vector3.Zero;
        Node.LocalPosition = new Vector3(at.X, GroundHeight, at.Z);
        var dir = RoadDirection.Right;
        if (truck != null)
        {
            if (truck.StartPos.X == -1) dir = RoadDirection.Right;
            else if (truck.StartPos.X == truck.mapWidth) dir = RoadDirection.Left;
            else if (truck.StartPos.Y == -1) dir = RoadDirection.Up;
            else if (truck.StartPos.Y == truck.mapHeight) dir = RoadDirection.Down;
        }
        SetYaw(FacingYaw(dir));
        prevDirection = currDirection = dir;
        boiling = false;
        cargo?.Reset();
        StopPoses();
    }

    private void StopPoses()
    {
        truckAnimator?.Stop();
        truckScaleAnimator?.Stop();
        truckSoiledAnimator?.Stop();
        // The dirt triggers are cleared as well, so that a request from the stopped run does not
        // soil or clean the truck in the new one.
        truckSoiledAnimator?.ResetTrigger("GetDirty");
        truckSoiledAnimator?.ResetTrigger("GetClean");
        // Reset poses at once, so a reset never shows a frame of the old pose.
        foreach (var a in new[] { truckAnimator, truckScaleAnimator, truckSoiledAnimator })
            a?.Play("Reset");
    }

    /// <summary>The truck's turn that faces a board direction: Right 0, Down 90, Left 180, Up -90.</summary>
    public static float FacingYaw(RoadDirection d) => d switch
    {
        RoadDirection.Left => 180f,
        RoadDirection.Up => -90f,
        RoadDirection.Down => 90f,
        _ => 0f,
    };

    private void SetYaw(float degrees)
    {
        yaw = degrees;
        Node.LocalYaw = degrees;
    }

    // ---- driving -----------------------------------------------------------------------------------------

    private enum HalfKind { Front, Right, Left }

    /// <summary>Half a cell towards <paramref name="dir"/>, on the fixed step of scaled time.</summary>
    public IEnumerator TruckMoveHalf(RoadDirection dir)
    {
        if (!Choose(dir, out var kind)) yield break;
        float done = 0f, total = kind == HalfKind.Front ? MapGenerator.TileSize * 0.5f : 45f;
        while (done < total - 1e-4f)
        {
            yield return Wait.FixedStep;
            done += Step(kind, total - done, Time.FixedDeltaTime);
        }
        EndHalf(dir);
    }

    /// <summary>The same half step, applied at once.</summary>
    public void TruckMoveHalfImmed(RoadDirection dir)
    {
        if (!Choose(dir, out var kind)) return;
        float total = kind == HalfKind.Front ? MapGenerator.TileSize * 0.5f : 45f;
        Step(kind, total, 100f);
        EndHalf(dir);
    }

    private bool Choose(RoadDirection dir, out HalfKind kind)
    {
        kind = HalfKind.Front;
        if (!dir.IsValid()) return false;
        if (faceNextMove)
        {
            // Out of a tunnel the truck leaves by the far mouth, whichever way that faces.
            faceNextMove = false;
            // Turns on the spot and drops any half-finished turn, so the tests below see a plain
            // straight move. If the heading already fits, nothing is changed.
            if (dir != currDirection)
            {
                SetYaw(FacingYaw(dir));
                prevDirection = currDirection = dir;
                half = false;
            }
        }
        // The first half of a turn sets half and the second clears it. Both compare with the same
        // currDirection, so the caller passes the same dir twice to finish a turn.
        if (dir == currDirection.GetRight()) { half = !half; kind = HalfKind.Right; return true; }
        if (dir == currDirection.GetRight().Opposite()) { half = !half; kind = HalfKind.Left; return true; }
        return dir == currDirection;
    }

    private void EndHalf(RoadDirection dir)
    {
        // After the first half of a turn the old heading must stay, or the second half would be
        // taken for a straight move. Straight halves pass through and make prevDirection equal to
        // the heading.
        if (half) return;
        prevDirection = currDirection;
        currDirection = dir;
    }

    // One step of a half: returns how far (units or degrees) it went.
    private float Step(HalfKind kind, float remaining, float dt)
    {
        if (kind == HalfKind.Front)
        {
            // Whichever is smaller, the step or the distance left, so the truck cannot run past
            // the half cell.
            float d = MathF.Min(remaining, moveSpeed * dt);
            var s = currDirection.Step();
            Node.LocalPosition += new Vector3(s.X, 0, s.Y) * d;
            SpinWheels(d);
            return d;
        }
        float sign = kind == HalfKind.Right ? 1f : -1f;
        float a = MathF.Min(remaining, halfAngle * dt);
        // Points from the truck to the centre of the turn, 16 units to its side. At yaw 0 a right
        // turn gives 270 degrees, so the pivot lies at (0, 0, -16); a left turn gives 90 and (0,
        // 0, 16).
        float theta = (sign * 90f + 180f - yaw) * Rotation.Deg2Rad;
        var p = Node.LocalPosition;
        var pivot = p + new Vector3(16f * MathF.Cos(theta), 0, 16f * MathF.Sin(theta));
        // Turning the offset from the pivot by the same angle as the yaw keeps the truck on the
        // circle and facing along it. Two right halves from yaw 0 pass 45 and end at 90, the yaw
        // of Down.
        var turned = Vector3.Transform(p - pivot, Rotation.Yaw(sign * a));
        Node.LocalPosition = pivot + turned;
        SetYaw(yaw + sign * a);
        // Arc length is the angle in radians times the radius, so a 45-degree half rolls the
        // wheels about 12.6 units.
        SpinWheels(a * Rotation.Deg2Rad * 16f);
        return a;
    }

    private void SpinWheels(float distance)
    {
        // Distance over a radius of 3.3 gives radians, then degrees: 3.3 units of road turn a
        // wheel by about 57.3 degrees. The angle adds up over moves, so wheels do not jump back
        // between halves.
        wheelTurn -= distance / 3.3f / Rotation.Deg2Rad;
        foreach (var w in wheels) w.LocalRotation = Rotation.Euler(0f, 0f, wheelTurn);
    }

    /// <summary>Puts the truck on a tile, keeping its height.</summary>
    public void SetPositionOnTilePos(TileBehaviour? tile)
    {
        if (tile == null) return;
        var at = tile.Node.WorldPosition;
        Node.LocalPosition = new Vector3(at.X, Node.LocalPosition.Y, at.Z);
    }

    /// <summary>After a teleport the next move decides the heading.</summary>
    public void FaceNextMove() => faceNextMove = true;

    /// <summary>Flies from where the truck is to a tile in <paramref name="flightTime"/> scaled seconds.</summary>
    public IEnumerator Jump(TileBehaviour? tile, float flightTime)
    {
        if (tile == null) yield break;
        var start = Node.LocalPosition;
        var end = tile.Node.WorldPosition;
        // Starting one frame in means the first position shown is already off the start. A flight
        // time of zero skips the loop, and with it the division, and goes straight to the landing.
        float t = Time.DeltaTime;
        while (t < flightTime)
        {
            float k = t / flightTime;
            var flat = Vector3.Lerp(new Vector3(start.X, 0, start.Z), new Vector3(end.X, 0, end.Z), k);
            // Half a sine wave over the flight: 100 units above GroundHeight at the middle and
            // back down at the end.
            Node.LocalPosition = new Vector3(flat.X, MathF.Sin(t * MathF.PI / flightTime) * 100f + GroundHeight, flat.Z);
            yield return Wait.Frame;
            t += Time.DeltaTime;
        }
        // The loop stops short of k = 1, so the landing spot is set exactly here.
        Node.LocalPosition = new Vector3(end.X, GroundHeight, end.Z);
        yield return Wait.Frame;
    }

    // ---- cargo -------------------------------------------------------------------------------------------

    /// <summary>Where the next unit loaded lands in the bed.</summary>
    public Node? GetCurrentCargoTransform() => cargo?.GetCargoTransform(currAmount);

    /// <summary>One unit has arrived in the bed from a source (soiled, or not).</summary>
    public void ReceiveOne(WaterType sourceType, bool soiled)
    {
        if (soiled && !IsSoiled) truckSoiledAnimator?.SetTrigger("GetDirty");
        IsSoiled |= soiled;
        truckAnimator?.SetTrigger("Receive");
        currAmount++;
        if (cargo != null) StartSequence(cargo.Receive(1, sourceType, IsSoiled));
    }

    /// <summary>
    /// The loading is over: the truck settles on <paramref name="truckAmount"/> units of <paramref name="truckType"/>,
    /// showing in the bed whatever did not arrive on screen, and mixes when water met water of another kind.
    /// </summary>
    public IEnumerator EndReceive(int truckAmount, WaterType truckType, WaterType sourceType, bool hadWater)
    {
        yield return Wait.Seconds(0.2f);
        var before = currWaterType;
        currWaterType = truckType;
        if (currAmount < truckAmount && cargo != null)
        {
            for (int i = currAmount; i < truckAmount; i++) cargo.ShowCargo(i, sourceType, IsSoiled);
            cargo.cur = Math.Min(TruckCargoManager.SlotCount, truckAmount);
        }
        currAmount = truckAmount;
        if (hadWater && (truckType != sourceType || (before == WaterType.Pure && truckType != WaterType.Pure)))
            yield return MixAnim();
    }

    /// <summary>
    /// Shows a tank at once, without any transfer: the cargo of <paramref name="amount"/> units of
    /// <paramref name="type"/> (immediate mode rebuilds the bed from the truck's final water this way).
    /// </summary>
    public void ShowWater(int amount, WaterType type, bool soiled)
    {
        cargo?.Reset();
        currAmount = Math.Max(0, amount);
        IsSoiled = soiled && currAmount > 0;
        truckSoiledAnimator?.Play(IsSoiled ? "GetDirty" : "Reset", float.PositiveInfinity);
        currWaterType = type;
        if (cargo == null) return;
        for (int i = 0; i < currAmount && i < TruckCargoManager.SlotCount; i++) cargo.ShowCargo(i, type, IsSoiled);
        cargo.cur = Math.Min(currAmount, TruckCargoManager.SlotCount);
    }

    public IEnumerator MixAnim()
    {
        truckAnimator?.SetTrigger("Mix");
        // Uses currWaterType, so the new type has to be set before this is called, as
        // PlayReceiveAnim does.
        if (cargo != null) yield return cargo.MixAnim(currWaterType);
    }

    /// <summary>One unit leaves the bed for <paramref name="target"/>.</summary>
    public IEnumerator GiveOne(Node? target)
    {
        truckAnimator?.SetTrigger("Give");
        currAmount--;
        if (cargo != null && target != null) yield return cargo.Give(1, target);
    }

    /// <summary>The delivery is over: the truck settles on what the drive says it carries.</summary>
    public void EndGive(int truckAmount, WaterType truckType)
    {
        currWaterType = truckType;
        currAmount = truckAmount;
        if (currAmount == 0) IsSoiled = false;
    }

    public IEnumerator BoilWater()
    {
        if (currAmount > 0)
        {
            // Stays set after this coroutine ends: Update goes on steaming until a wash, a reset
            // or InitUI clears it.
            boiling = true;
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Frame;
    }

    /// <summary>The washer has scrubbed the truck: the dirt and the steam go and the bed is washed.</summary>
    public IEnumerator WashClean()
    {
        IsSoiled = false;
        // Clean water no longer steams.
        boiling = false;
        truckSoiledAnimator?.SetTrigger("GetClean");
        if (cargo != null) yield return cargo.WashAll();
        yield return Wait.Frame;
    }

    /// <summary>The washer's spray over the bed.</summary>
    public void StartPouring()
    {
        if (Scene is { } scene && Host is { } host)
            scene.Particles.Emit(Node.WorldPosition + new Vector3(0, 14, 0), 24, Spray, host.Random);
    }

    public IEnumerator LandingTruck()
    {
        truckAnimator?.SetTrigger("Start");
        Sound()?.PlayRobotLanding();
        yield return Wait.Frame;
        float length = truckAnimator?.CurrentClipLength ?? 0f;
        yield return Wait.Seconds(length > 0f ? length : 1f);
    }

    public IEnumerator LaunchTruck()
    {
        truckAnimator?.SetTrigger("Clear");
        yield return Wait.Frame;
        float length = truckAnimator?.CurrentClipLength ?? 0f;
        yield return Wait.Seconds(0.4f);
        Sound()?.PlayRobotLaunch();
        yield return Wait.Seconds(MathF.Max(0f, length - 0.4f));
    }

    public IEnumerator FailAnim()
    {
        yield break;
    }

    public void TruckInTunnel() => truckScaleAnimator?.SetTrigger("TunnelIn");
    public void TruckOutTunnel() => truckScaleAnimator?.SetTrigger("TunnelOut");

    protected override void Update()
    {
        if (!boiling || Scene is not { } scene || Host is not { } host) return;
        steamTimer += Time.DeltaTime;
        // Puffs are at least 0.12 seconds apart. The timer restarts from zero, so with frames of
        // 0.05 seconds one comes every 0.15.
        if (steamTimer < 0.12f) return;
        steamTimer = 0f;
        scene.Particles.Emit(Node.WorldPosition + new Vector3(-4, 12, 0), 2, Steam, host.Random);
    }
}
