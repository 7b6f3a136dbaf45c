using System.Collections;
using Brookhaul.Engine.Sequences;
using Brookhaul.Core.Board;
using Brookhaul.Core.Rules;
using Brookhaul.Core.Stage;

namespace Brookhaul.Game.Play;

/// <summary>Hints from the stored solution, the clear item and the stage skip.</summary>
internal sealed partial class GamePlayer
{
    public enum HintPlayType { used = 0, failed = 1, zero = 2 }

    public bool clearItemUsed;
    /// <summary>Solution cells revealed so far on this stage (scheduled ones included).</summary>
    public int hintCount;
    public float hintRoadDelay = 0.4f;
    /// <summary>Every hint attempt, for the analytics.</summary>
    public event Action<HintPlayType>? HintPlay;
    /// <summary>A popup is wanted: the hint-use question, or the offer of more hints.</summary>
    public event Action<StagePopup>? PopupRequested;

    // Cells scheduled to appear, in solution order; a reveal cut short lays the rest at once.
    private readonly Queue<SolutionRoad> pendingHints = new();
    private Sequence? hintReveal;

    public bool IsRevealingHint => pendingHints.Count > 0;

    public bool ClickUseItemButton(PlayerItem item)
    {
        if (!Accepts(nameof(ClickUseItemButton), state == StageState.Editing)) return false;
        if (progress.GetItem(item) <= 0)
        {
            HintPlay?.Invoke(HintPlayType.zero);
            PopupRequested?.Invoke(StagePopup.Shop);
            return true;
        }
        switch (item)
        {
            case PlayerItem.Clear:
                ImmediateClear();
                return true;
            case PlayerItem.Hint:
                PopupRequested?.Invoke(StagePopup.HintUse);
                return true;
            default:
                return false;
        }
    }

    public bool AddHint()
    {
        bool r = TryAddHintIfCan();
        HintPlay?.Invoke(r ? HintPlayType.used : HintPlayType.failed);
        if (r)
        {
            progress.UseItem(PlayerItem.Hint);
            progress.SaveItems();
        }
        return r;
    }

    /// <summary>Whether a hint would be accepted now.</summary>
    public bool CanAddHint =>
        state == StageState.Editing && input.touchEnable && !clearItemUsed && SolutionCount > 0
        && TileMap.HintCellCount(SolutionCount, hintCount) > 0;

    public bool TryAddHintIfCan()
    {
        if (!CanAddHint) return false;
        CreateHintWithAnimation(TileMap.HintCellCount(SolutionCount, hintCount));
        return true;
    }

    public void CreateHintWithAnimation(int cnt)
    {
        var solution = mapInfo?.SolutionList;
        if (solution == null) return;
        int h = hintCount;
        for (int k = 0; k < cnt && h + k < solution.Count; k++) pendingHints.Enqueue(solution[h + k]);
        hintCount = Math.Min(solution.Count, h + cnt);
        if (hintReveal is not { IsRunning: true }) hintReveal = host.Sequences.Start(pendingHints, RevealHints());
    }

    private IEnumerator RevealHints()
    {
        bool first = true;
        while (pendingHints.Count > 0)
        {
            if (!first) yield return Wait.Seconds(hintRoadDelay);
            first = false;
            if (pendingHints.Count == 0) yield break;
            RevealOne(pendingHints.Dequeue());
        }
    }

    private void RevealOne(SolutionRoad cell)
    {
        tileMap.AddHintRoad(cell, true);
        UpdateAllUIState();
        RoadChanged?.Invoke();
        if (IsImmediateMode) ImmediatePlay();
    }

    /// <summary>Lays every scheduled hint cell now (play, stop, reset and leaving would otherwise drop them).</summary>
    public void FinishHintReveal()
    {
        host.Sequences.Stop(hintReveal);
        hintReveal = null;
        while (pendingHints.Count > 0 && state is not (StageState.Cleared or StageState.Leaving)) RevealOne(pendingHints.Dequeue());
        pendingHints.Clear();
    }

    public void AddAllHints()
    {
        var solution = mapInfo?.SolutionList;
        if (solution == null) return;
        foreach (var cell in solution) tileMap.AddHintRoad(cell, true);
        hintCount = solution.Count;
        UpdateAllUIState();
        if (IsImmediateMode) ImmediatePlay();
    }

    public void AddOneHint()
    {
        progress.AddItem(PlayerItem.Hint, 1);
        progress.SaveItems();
        HintVideoWatched?.Invoke();
    }

    /// <summary>After a reset: the revealed cells come back at once; the count is kept, so a reset costs no hint.</summary>
    public void ReGenerateHint()
    {
        if (clearItemUsed) return;
        tileMap.ReGenerateHintRoads();
        UpdateAllUIState();
    }

    public void ImmediateClear()
    {
        if (state != StageState.Editing || !input.touchEnable || clearItemUsed) return;
        clearItemUsed = true;
    }
}
