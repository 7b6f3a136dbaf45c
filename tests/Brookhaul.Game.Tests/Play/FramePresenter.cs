using Brookhaul.Game.SceneBuilding;

namespace Brookhaul.Game.Tests.Play;

/// <summary>Every replay record takes one frame, so a run lasts as long as its records.</summary>
internal sealed class FramePresenter : IGameActionPresenter
{
    public System.Collections.IEnumerator Play(GameAction action)
    {
        yield return null;
    }

    public void PlayImmediate(GameAction action) { }
}
