namespace Brookhaul.Game.Play;

/// <summary>The pause menu's ways: back to the road, a fresh road, the settings, the lobby.</summary>
internal sealed partial class IngameScene
{
    private void OpenPause()
    {
        var s = Player.Snapshot;
        // Not before the stage has come in, nor on the way out.
        if (!s.Started || s.IsLeaving) return;
        if (TileInput.Dragging) TileInput.MouseUpTile();
        Pause.Open();
    }

    private void OnPauseChoice(PauseMenu.Choice choice)
    {
        switch (choice)
        {
            case PauseMenu.Choice.Restart:
                Click();
                Ui.PushResetButton();
                break;
            case PauseMenu.Choice.Settings:
                Click();
                Settings.Open();
                break;
            case PauseMenu.Choice.Lobby:
                Click();
                if (Player.Snapshot.IsLeaving) return;
                if (Player.Snapshot.State == GamePlayer.StageState.Cleared) Player.Do(new StageCommand.Lobby());
                else Player.Do(new StageCommand.Close());
                break;
        }
    }
}
