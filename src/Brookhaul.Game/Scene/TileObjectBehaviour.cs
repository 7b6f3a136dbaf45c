using System.Collections;
using System.Numerics;
using Brookhaul.Engine.Animation;
using Brookhaul.Engine.Nodes;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The presentation of one board object: it sets itself up from the object's settings, returns to its starting
/// look when the board resets its objects (the board view passes that on), and plays the short animations the
/// replay asks for. It never changes the object.
/// </summary>
internal abstract class TileObjectBehaviour : Component
{
    private const int TriggerHistoryLimit = 64;

    private TileObject? tileObject;
    private IngameObjects? events;

    /// <summary>The run's sound; none in a bare host.</summary>
    protected App.Audio.AudioManager? Sound => events?.Audio();

    /// <summary>The stage plays each edit's result at once.</summary>
    protected bool ImmediateMode => events?.ImmediateMode() ?? false;
    private bool subscribed;
    private readonly List<string> triggerHistory = new();

    public Vector3 originalPosition;
    /// <summary>The presentation stands in for the whole cell, which is hidden.</summary>
    public bool IsRemoveTile;
    /// <summary>A tile inside the model itself; the board's own ground is hidden under it.</summary>
    public Node? replacedTile;
    public bool IsReplaceTile => IsRemoveTile || replacedTile != null;

    /// <summary>The copy of the object's model.</summary>
    public ModelRig? Model { get; private set; }

    /// <summary>Animator triggers fired so far (the latest few), oldest first.</summary>
    public IReadOnlyList<string> TriggerHistory => triggerHistory;

    public virtual TileObject? TileObject
    {
        get => tileObject;
        set => tileObject = value;
    }

    /// <summary>Builds the model copy; called by the scene builder before <see cref="Init"/>.</summary>
    public void SetModel(ModelRig? model)
    {
        Model = model;
        OnModelSet();
    }

    protected virtual void OnModelSet() { }

    /// <summary>
    /// Shows <paramref name="obj"/> and follows the stage's look reset. The look is set up from
    /// <paramref name="settings"/> when given (the stored record, which may hold values the object
    /// reads differently), else from the object's own settings.
    /// </summary>
    public virtual void Init(TileObject obj, IngameObjects? ingame = null, ITileObjectParams? settings = null)
    {
        Unsubscribe();
        tileObject = obj;
        events = ingame;
        var p = Node.LocalPosition;
        originalPosition = new Vector3(0, p.Y, 0);
        Subscribe();
        UpdateInfo(settings ?? obj.GenerateInfo());
    }

    public abstract void UpdateInfo(ITileObjectParams info);
    public abstract void ResetTileObjectLogic();
    public abstract void ResetTileObjectAnim();
    public virtual void UpdateBehavior() { }
    public virtual bool Interactable(TruckBehaviour truck) => false;

    /// <summary>The object's own show of a visit, with the amount and colour after it; the replay's timeline plays any hand-over with the truck.</summary>
    public virtual IEnumerator PlayAnimation(int amount, WaterType waterType)
    {
        yield return null;
    }

    /// <summary>The board says the object's road shape may have changed (switches, rotating curves).</summary>
    public virtual void OnRoadChanged() { }

    /// <summary>The board says something else the object shows has changed (the joins across ice).</summary>
    public virtual void OnObjectChanged() { }

    public virtual void initUI(object? gaugeTemplate, object? canvas) { }
    public virtual void OnCompleteAnim() { }
    public virtual void OffCompleteAnim() { }

    protected void Trigger(Animator? animator, string trigger)
    {
        animator?.SetTrigger(trigger);
        if (triggerHistory.Count >= TriggerHistoryLimit) triggerHistory.RemoveAt(0);
        triggerHistory.Add(trigger);
    }

    protected static void ClearTrigger(Animator? animator, string trigger) => animator?.ResetTrigger(trigger);

    /// <summary>The board has put its objects back in their loaded state; ignored while switched off.</summary>
    public void OnObjectReset()
    {
        if (subscribed) ResetTileObjectLogic();
    }

    // A stopped run can leave this object's animation mid-flight (a barrel on its way to the truck); it must
    // not finish after the reset has put everything back.
    private void OnResetAnim()
    {
        StopAllSequences();
        ResetTileObjectAnim();
    }

    private void Subscribe()
    {
        if (subscribed || tileObject == null) return;
        if (events != null) events.OnResetBehaviourDel += OnResetAnim;
        subscribed = true;
    }

    private void Unsubscribe()
    {
        if (!subscribed || tileObject == null) return;
        if (events != null) events.OnResetBehaviourDel -= OnResetAnim;
        subscribed = false;
    }

    protected override void OnEnable() => Subscribe();
    protected override void OnDisable() => Unsubscribe();
    protected override void OnDestroy() => Unsubscribe();
}
