/*
 * Follows the sound switches and the background music through whole game runs in an AppSandbox.
 * Each test clears stages, restarts and enters the lobby, then reads the AudioManager of the
 * current run. One test restarts again to see what was saved; the other walks from lobby to stage
 * and back.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Game.App.Audio;
using Brookhaul.Game.App;
using Brookhaul.Game.Lobby;
using Brookhaul.Core;
using Brookhaul.Core.Rules;
using Brookhaul.Game.App.Services;

namespace Brookhaul.Game.Tests.App;

using Lobby = Brookhaul.Game.Lobby.Lobby;

public class AudioSettingsTests
{
    [Fact]
    public void SwitchedOffSoundStaysOffAfterARestart()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0);
        app.Restart();
        LobbyTests.StartInLobby(app);
        var audio = app.Run.Services!.Audio.Manager!;
        Assert.True(audio.playEffect && audio.playBGM);
        audio.ToggleEffect();
        audio.ToggleBGM();
        Assert.False(audio.effectPlayer.Enabled);

        app.Restart();
        // Read before the lobby is entered, so the values come from the saved player data.
        Assert.False(app.Context.PlayerInfo.PlayerSettingsData.Effect);
        Assert.False(app.Context.PlayerInfo.PlayerSettingsData.BGM);
        LobbyTests.StartInLobby(app);
        // Fetched through app.Run again, because audio was taken from the run before the restart.
        Assert.Equal((false, false), app.Run.Services!.Audio.Manager!.GetSoundToggle());
        Assert.Equal(AudioManager.BGMType.None, app.Run.Services!.Audio.Manager!.currBGM);
        // With music off nothing is current, but the lobby's request is still kept as the next
        // one.
        Assert.Equal(AudioManager.BGMType.Lobby, app.Run.Services!.Audio.Manager!.nextBgm);
    }

    [Fact]
    public void EachSceneAsksForItsOwnMusic()
    {
        using var app = new AppSandbox();
        app.ClearStages("Alpha", 0, 1, 2);
        app.Restart();
        var lobby = LobbyTests.StartInLobby(app);
        var audio = app.Run.Services!.Audio.Manager!;
        Assert.Equal(AudioManager.BGMType.Lobby, audio.currBGM);

        // Back to Alpha, then its prime chapter, and into a prime stage.
        lobby.ShowPrevChapter();
        // The chapter change has to finish before the switch to the prime chapter is tried.
        app.TickUntil(() => !lobby.transitionPlaying);
        Assert.True(lobby.TrySwitchTo(true));
        lobby.LoadStage(lobby.currentCell.Cells[0]);
        app.TickUntil(() => app.ActiveScene == SceneNames.Ingame, 90);
        // One more tick after the scene turns active, before its music is checked.
        app.Tick();
        Assert.Equal(AudioManager.BGMType.Prime, audio.currBGM);

        ((TestStageScene)app.Host.Scenes.Active!).OnBackKey();
        app.TickUntil(() => app.ActiveScene == SceneNames.Lobby);
        app.Tick();
        Assert.Equal(AudioManager.BGMType.Lobby, audio.currBGM);
        var back = (Lobby)app.Host.Scenes.Active!;
        // The chapter on display is read only once the new lobby has set up its visuals.
        app.TickUntil(() => back.visualInited);
        Assert.True(back.isPrimeChapterDisplaying);
        Assert.Equal("Alpha_Prime", back.currentCell.ChapterName);
    }
}
