using System.Numerics;
using Brookhaul.Engine.Scenes;

namespace Brookhaul.Engine.Nodes;

/// <summary>
/// A scene object: a place in the tree, a local transform and its components. Positions and angles are in
/// the game's left-handed, y-up world (a positive yaw turns +z towards +x); the drawing backend converts.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = new();
    private readonly List<Component> components = new();
    private Node? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool worldDirty = true;
    private Matrix4x4 world = Matrix4x4.Identity;

    public Node(string name = "Node") => Name = name;

    public string Name;
    /// <summary>Set on a scene's root only; every other node finds its scene through its parents.</summary>
    internal Scene? OwnerScene;
    public bool IsDestroyed { get; private set; }

    public Node? Parent => parent;
    public IReadOnlyList<Node> Children => children;
    public IReadOnlyList<Component> Components => components;

    public Scene? Scene
    {
        get
        {
            var n = this;
            while (n.parent != null) n = n.parent;
            return n.OwnerScene;
        }
    }

    // ---- hierarchy ----

    /// <summary>
    /// Moves this node under <paramref name="newParent"/> (null detaches it). With <paramref name="keepWorld"/>
    /// the node stays where it is on screen; otherwise its local transform is kept.
    /// </summary>
    public void SetParent(Node? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        Matrix4x4 oldWorld = WorldMatrix;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            var parentWorld = newParent?.WorldMatrix ?? Matrix4x4.Identity;
            if (Matrix4x4.Invert(parentWorld, out var inv) &&
                Matrix4x4.Decompose(oldWorld * inv, out var s, out var r, out var t))
            {
                localScale = s;
                localRotation = r;
                localPosition = t;
            }
        }
        MarkDirty();
    }

    public Node AddChild(string name)
    {
        var n = new Node(name);
        n.SetParent(this);
        return n;
    }

    /// <summary>Finds a descendant by a path of child names ("ReplacableTile/ModelOffset"); null if absent.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in node.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    // ---- activity ----

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        bool now = ActiveInHierarchy;
        if (was != now) NotifyActivity(now);
    }

    private void NotifyActivity(bool active) => NotifyActivity(active, Scene?.Host, changed: true);

    // Switching a node off ends the sequences its components started, as hiding an object ends what it
    // was playing; switching a component off alone does not.
    private void NotifyActivity(bool active, GameHost? host, bool changed)
    {
        // Below the node that changed, a child switched off by itself was off before and stays off.
        if (!changed && !activeSelf) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (!active) host?.Sequences.StopAll(c);
            if (!c.Enabled) continue;
            if (active) c.OnEnable(); else c.OnDisable();
        }
        for (int i = 0; i < children.Count; i++) children[i].NotifyActivity(active, host, changed: false);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Turn about the vertical axis in degrees; setting it clears any tilt.</summary>
    public float LocalYaw
    {
        get => YawOf(localRotation);
        set => LocalRotation = Rotation.Yaw(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world, row-vector convention: <c>Vector3.Transform(p, WorldMatrix)</c>.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 WorldPosition
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            LocalPosition = Matrix4x4.Invert(parent.WorldMatrix, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion WorldRotation
    {
        get
        {
            var r = localRotation;
            for (var p = parent; p != null; p = p.parent) r = Quaternion.Concatenate(r, p.localRotation);
            return r;
        }
        set
        {
            var parentRot = parent?.WorldRotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(parentRot));
        }
    }

    public float WorldYaw => YawOf(WorldRotation);

    /// <summary>The node's +z in world space (unit length unless scaled to zero).</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, WorldRotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(worldPoint, inv) : worldPoint;

    private static float YawOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-12f) return 0f;
        float deg = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        return deg < 0f ? deg + 360f : deg;
    }

    private void MarkDirty()
    {
        if (worldDirty && children.Count == 0) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>World-space box around every active mesh in this subtree; empty when there is none.</summary>
    public Bounds GetWorldBounds()
    {
        var b = Bounds.Empty;
        CollectBounds(ref b);
        return b;
    }

    private void CollectBounds(ref Bounds b)
    {
        if (!activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true, Mesh: not null } r)
                b.Encapsulate(r.LocalBounds.Transformed(WorldMatrix));
        for (int i = 0; i < children.Count; i++) children[i].CollectBounds(ref b);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node != null && component.Node != this)
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.Node.Name}'");
        component.Node = this;
        components.Add(component);
        component.Awake();
        if (ActiveInHierarchy && component.Enabled) component.OnEnable();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Removes this node and its subtree from the scene: components get <c>OnDestroy</c> and lose their
    /// sequences. Safe to call from inside an update or a sequence.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyTree();
        parent?.children.Remove(this);
        parent = null;
    }

    private void DestroyTree()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyTree();
        for (int i = 0; i < components.Count; i++)
            if (!components[i].IsDestroyed) DestroyComponent(components[i]);
        IsDestroyed = true;
    }

    private static void DestroyComponent(Component c)
    {
        c.Node.Scene?.Host?.Sequences.StopAll(c);
        if (c.Enabled && c.Node.ActiveInHierarchy) c.OnDisable();
        c.IsDestroyed = true;
        try { c.OnDestroy(); }
        catch (Exception e) { c.LogOrDefault.Error($"{c.GetType().Name}.OnDestroy failed: {e.Message}"); }
    }

    public override string ToString() => Name;
}
