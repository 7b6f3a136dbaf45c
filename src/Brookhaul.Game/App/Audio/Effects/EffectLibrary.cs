/*
 * Maps clip names to the methods that synthesise them and turns the result into playable clips. A
 * request goes from BuildClip to Build, which finds the row in Recipes and runs its delegate; the
 * samples are then converted to 16-bit PCM and tagged with IsLoop. Nothing is cached, so each call
 * synthesises again.
 */
using Brookhaul.Engine.Audio;
using Brookhaul.Engine.Audio.Synth;

namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>Every effect the game has, by clip name, with the recipe that synthesises it.</summary>
internal static class EffectLibrary
{
    /// <summary>
    /// Rows hold method references, so filling the table synthesises nothing. Lookups take the
    /// first match, so a second row with the same name would never be reached.
    /// </summary>
    private static readonly (string Name, Func<SoundBuffer> Build)[] Recipes =
    {
        (EffectClip.UiBtnClick, UiSounds.ButtonClick),
        (EffectClip.LobbyBtnClick, UiSounds.LobbyButtonClick),
        (EffectClip.GameClear, StageSounds.GameClear),
        (EffectClip.GameFail, StageSounds.GameFail),
        (EffectClip.NextStage, StageSounds.NextStage),
        (EffectClip.TruckReceive, TruckSounds.TruckReceive),
        (EffectClip.TruckGive, TruckSounds.TruckGive),
        (EffectClip.ResourceMix, TruckSounds.ResourceMix),
        (EffectClip.RoadDraw, RoadSounds.RoadDraw),
        (EffectClip.DoorSfx, TruckSounds.Door),
        (EffectClip.GreenBuild, StageSounds.GreenBuild),
        (EffectClip.WhiteBuild, StageSounds.WhiteBuild),
        (EffectClip.YellowBuild, StageSounds.YellowBuild),
        (EffectClip.RedBuild, StageSounds.RedBuild),
        (EffectClip.ChapterOpen, UiSounds.ChapterOpen),
        (EffectClip.RobotLandingFire, TruckSounds.RobotLandingFire),
        (EffectClip.RobotLandingFireBackward, TruckSounds.RobotLaunch),
        (EffectClip.PatchGrass, StageSounds.PatchGrass),
        (EffectClip.RoadErase, RoadSounds.RoadErase),
        (EffectClip.PlayStart, TruckSounds.PlayStart),
        (EffectClip.TruckEngine, TruckSounds.TruckEngine),
        (EffectClip.Boil, TruckSounds.Boil),
        (EffectClip.Wash, TruckSounds.Wash),
        (EffectClip.TunnelIn, TruckSounds.TunnelIn),
        (EffectClip.TunnelOut, TruckSounds.TunnelOut),
        (EffectClip.TrampolineJump, TruckSounds.TrampolineJump),
        (EffectClip.LandThud, TruckSounds.LandThud),
        (EffectClip.SwitchClick, RoadSounds.SwitchClick),
        (EffectClip.TurntableTurn, RoadSounds.TurntableTurn),
        (EffectClip.IceSlide, RoadSounds.IceSlide),
        (EffectClip.HintReveal, UiSounds.HintReveal),
        (EffectClip.PopupOpen, UiSounds.PopupOpen),
        (EffectClip.PopupClose, UiSounds.PopupClose),
        (EffectClip.StageSelect, UiSounds.StageSelect),
        (EffectClip.Unlock, UiSounds.Unlock),
    };

    /// <summary>
    /// Must stay below Recipes: static initialisers run in textual order, and ConvertAll would
    /// throw on a table that is still null. The names keep the order of the rows.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>Clips made to repeat without a seam (played as loops, not one-shots).</summary>
    public static bool IsLoop(string name) => name == EffectClip.TruckEngine;

    /// <summary>
    /// Looks only at the table and runs no recipe, so it is a cheap test before BuildClip.
    /// </summary>
    public static bool Exists(string name) => Array.FindIndex(Recipes, r => r.Name == name) >= 0;

    /// <summary>Synthesises one effect; an unknown name gives null.</summary>
    public static SoundBuffer? Build(string name)
    {
        // FindIndex gives -1 for no match, while 0 is the valid first row, hence the test for less
        // than zero below.
        int i = Array.FindIndex(Recipes, r => r.Name == name);
        return i < 0 ? null : Recipes[i].Build();
    }

    /// <summary>
    /// Stricter than Build: an unknown name throws ArgumentException here.
    /// </summary>
    public static AudioClip BuildClip(string name)
    {
        var buf = Build(name) ?? throw new ArgumentException($"no effect named {name}", nameof(name));
        // The loop flag comes from the name and not from the samples, so IsLoop has to agree with
        // how the recipe was finished, as with Mastering.FinishLoop in TruckEngine.
        return new AudioClip(name, buf.ToPcm16(), IsLoop(name));
    }
}
