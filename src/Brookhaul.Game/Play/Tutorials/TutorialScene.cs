namespace Brookhaul.Game.Play.Tutorials;

/// <summary>
/// The little board a tutorial card animates: its size, the road from the start cell outside the board to
/// the end cell outside it, and what stands on it. <see cref="Jumps"/> are road steps the truck flies over
/// (a trampoline's throw); <see cref="Hidden"/> are steps it drives unseen (under the board in a tunnel).
/// </summary>
internal sealed record TutorialScene(int W, int H, (int X, int Y)[] Road, TutorialItem[] Items, int[]? Jumps = null, int[]? Hidden = null)
{
    public bool IsJump(int step) => Jumps != null && Array.IndexOf(Jumps, step) >= 0;
    public bool IsHidden(int step) => Hidden != null && Array.IndexOf(Hidden, step) >= 0;
}
