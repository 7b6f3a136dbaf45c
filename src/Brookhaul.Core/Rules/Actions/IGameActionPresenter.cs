using System.Collections;

/// <summary>How replay records are shown. The game sets one; without it records play as empty routines.</summary>
public interface IGameActionPresenter
{
    /// <summary>The timed routine that shows one record.</summary>
    IEnumerator Play(GameAction action);

    /// <summary>Applies a movement record's end state at once, without animation.</summary>
    void PlayImmediate(GameAction action);
}
