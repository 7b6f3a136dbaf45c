/*
 * Keeps the barrels in the truck's bed in step with its cargo, with parallel arrays holding each
 * slot's block, water type, dirt and mixed flag. TruckBehaviour starts Receive for each unit that
 * lands, yields on Give, MixAnim and WashAll, and calls Reset when a run is reset or the bed is
 * rebuilt. The filled slots run from 0 up to cur, so loading appends at cur and giving takes from
 * the top down. ShowSlot does the drawing for new and recoloured barrels.
 */
using System.Collections;
using Brookhaul.Engine.Nodes;
using Brookhaul.Engine.Sequences;
using Brookhaul.Game.Scene.Models;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Game.Scene;

/// <summary>
/// The barrels in the truck's bed: one slot per unit, filled from the cab backwards. A slot shows the
/// water's colour and mark; pure water that took on a colour keeps its blue hoops; soiled water is muddy.
/// </summary>
internal sealed class TruckCargoManager
{
    public const int SlotCount = TruckModels.Slots;

    public float receiveAnimDelay = 0.1f;
    public float giveAnimDelay = 0.1f;
    public float mixAnimDelayBefore = 0.1f;
    public float mixAnimDelayAfter = 0.3f;

    private readonly Component owner;
    private readonly Node[] slots;
    private readonly ResourceAnimator[] blocks;
    private readonly WaterType[] shown = new WaterType[SlotCount];
    private readonly bool[] dirty = new bool[SlotCount];
    private readonly bool[] mixed = new bool[SlotCount];
    /// <summary>
    /// Count of filled slots and also the index of the next free one. ShowCargo leaves it alone, so
    /// a caller that fills slots that way must set it afterwards, as TruckBehaviour does.
    /// </summary>
    public int cur;

    private readonly Func<bool> immediateMode;
    private readonly Func<App.Audio.AudioManager?> sound;

    /// <param name="immediateMode">The stage plays each edit's result at once: the blocks skip their packing and mixing looks.</param>
    /// <param name="sound">The run's sound, which the blocks play on.</param>
    public TruckCargoManager(Component owner, Node[] slotAnchors, Func<bool> immediateMode, Func<App.Audio.AudioManager?> sound)
    {
        this.owner = owner;
        this.immediateMode = immediateMode;
        this.sound = sound;
        slots = slotAnchors;
        blocks = new ResourceAnimator[slotAnchors.Length];
        for (int i = 0; i < slotAnchors.Length; i++)
        {
            var block = slotAnchors[i].AddChild("Block");
            blocks[i] = block.AddComponent<ResourceAnimator>();
            blocks[i].Sound = sound;
        }
        Reset();
    }

    /// <summary>Whether slot <paramref name="i"/> shows a block, and of which water.</summary>
    /// <summary>Sets how long the bed's units take to fly.</summary>
    public void SetFlightTime(float seconds)
    {
        foreach (var block in blocks) block.MaxTime = seconds;
    }

    public bool IsShown(int i) => i >= 0 && i < blocks.Length && blocks[i].Node.ActiveSelf;
    public WaterType ShownType(int i) => IsShown(i) ? shown[i] : 0;
    public bool IsDirty(int i) => i >= 0 && i < dirty.Length && dirty[i];
    /// <summary>
    /// True for pure water that has not been mixed; these are the barrels MixAnim recolours.
    /// </summary>
    public bool IsWhitedBlock(int i) => IsShown(i) && shown[i] == WaterType.Pure && !mixed[i];
    public bool IsMixed(int i) => IsShown(i) && mixed[i];

    public void Reset()
    {
        cur = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            dirty[i] = false;
            mixed[i] = false;
            shown[i] = 0;
            blocks[i].ResetPakced();
            blocks[i].Node.SetActive(false);
        }
    }

    /// <summary>
    /// Clamped, so a full bed still gives a landing place: the last slot.
    /// </summary>
    public Node GetCargoTransform(int idx) => slots[Math.Clamp(idx, 0, slots.Length - 1)];

    public void ShowCargo(int idx, WaterType t, bool isSoiled)
    {
        if (idx < 0 || idx >= blocks.Length) return;
        dirty[idx] = isSoiled;
        ShowSlot(idx, t, false);
    }

    /// <summary>
    /// Reads dirty[idx], so callers set that flag first. A type outside the four listed is still
    /// recorded, but its block is hidden and ShownType then reports 0.
    /// </summary>
    private void ShowSlot(int idx, WaterType t, bool isMixed)
    {
        var block = blocks[idx];
        shown[idx] = t;
        mixed[idx] = isMixed;
        bool visible = t is WaterType.Purple or WaterType.Yellow or WaterType.Red or WaterType.Pure;
        block.Node.SetActive(visible);
        if (!visible) return;
        block.SetWater(t, dirty[idx], isMixed);
        if (immediateMode()) block.ResetPakced();
        else block.SetGiveAfter();
    }

    private void Blank(int from)
    {
        for (int i = Math.Max(0, from); i < blocks.Length; i++)
        {
            shown[i] = 0;
            mixed[i] = false;
            blocks[i].Node.SetActive(false);
        }
    }

    public IEnumerator Receive(int amount, WaterType t, bool isSoiled)
    {
        // Dirt spreads over the whole load: with cur 2 and amount 1, slots 0 and 1 are repainted
        // with their own type and mixed flag, while slot 2 only gets its flag here and is drawn by
        // the next loop.
        for (int i = 0; i < cur + amount && i < blocks.Length; i++)
        {
            dirty[i] = isSoiled;
            if (i < cur && IsShown(i)) blocks[i].SetWater(shown[i], isSoiled, mixed[i]);
        }
        for (int i = cur; i < cur + amount && i < blocks.Length; i++) ShowSlot(i, t, false);
        cur = Math.Min(blocks.Length, cur + amount);
        Blank(cur);
        yield return Wait.Seconds(receiveAnimDelay * amount);
    }

    /// <summary>Flies the top <paramref name="amount"/> barrels to <paramref name="dest"/>, all at once, and waits for the last.</summary>
    public IEnumerator Give(int amount, Node dest)
    {
        // Every flight starts before any is waited on, so the wait lasts as long as the longest.
        // They run on the owner, so its StopAllSequences ends them on a reset.
        var flights = new List<Sequence>();
        for (int i = cur - 1; i >= cur - amount && i >= 0; i--)
        {
            var block = blocks[i];
            block.SetGive();
            if (block.Node.ActiveSelf && owner.StartSequence(block.BeginTransitRootToDest(dest)) is { } s) flights.Add(s);
        }
        foreach (var s in flights) yield return s;
        // Blocks are restored and cur lowered only after landing. With cur 5 and amount 2, slots 4
        // and 3 fly, then cur becomes 3 and Blank hides everything from 3 up.
        for (int i = cur - 1; i >= cur - amount && i >= 0; i--) blocks[i].ResetUnpacked();
        cur = Math.Max(0, cur - amount);
        Blank(cur);
    }

    public IEnumerator MixAnim(WaterType toMix)
    {
        sound()?.PlayTruckMix();
        for (int i = 0; i < cur; i++)
        {
            // Barrels already coloured or mixed keep their look, and a pure result recolours
            // nothing.
            if (!IsWhitedBlock(i) || toMix is not (WaterType.Red or WaterType.Purple or WaterType.Yellow)) continue;
            ShowSlot(i, toMix, true);
            if (!immediateMode()) blocks[i].SetMix();
        }
        yield return Wait.Seconds(mixAnimDelayAfter);
    }

    public IEnumerator WashAll()
    {
        // Only the dirt goes; water type and mixed flag are kept for the repaint.
        for (int i = 0; i < cur; i++)
        {
            dirty[i] = false;
            if (IsShown(i)) blocks[i].SetWater(shown[i], false, mixed[i]);
        }
        yield return Wait.Seconds(mixAnimDelayAfter);
    }
}
