/*
 * Holds the string keys that tie a request for an effect to its recipe in EffectLibrary. Matching
 * there is an exact, case-sensitive comparison, so the mixed casing of the values matters and must
 * not be tidied in one place only. A new name also needs a row in EffectLibrary.Recipes; without
 * one, Build returns null and BuildClip throws.
 */
namespace Brookhaul.Game.App.Audio.Effects;

/// <summary>
/// The names of the synthesised effect clips. The first group are the clips the audio manager's own
/// operations play; the rest are for the board's devices and panels, played by name.
/// </summary>
internal static class EffectClip
{
    public const string UiBtnClick = "uiBtnClick";
    /// <summary>
    /// The value ends in a lower-case "click", unlike the constant's own name, so code that passes
    /// a literal must spell it this way.
    /// </summary>
    public const string LobbyBtnClick = "lobbyBtnclick";
    public const string GameClear = "gameClear";
    public const string GameFail = "gameFail";
    public const string NextStage = "nextStage";
    public const string TruckReceive = "truckReceive";
    public const string TruckGive = "truckGive";
    public const string ResourceMix = "resourceMix";
    public const string RoadDraw = "roadDraw";
    public const string DoorSfx = "doorSFX";
    public const string GreenBuild = "greenBuild";
    public const string WhiteBuild = "whiteBuild";
    public const string YellowBuild = "yellowBuild";
    public const string RedBuild = "redBuild";
    public const string ChapterOpen = "ChapterOpen";
    public const string RobotLandingFire = "RobotLandingFire";
    /// <summary>
    /// Despite the name, this maps to TruckSounds.RobotLaunch, a take-off recipe of its own and not
    /// the landing sound reversed.
    /// </summary>
    public const string RobotLandingFireBackward = "RobotLandingFireBackward";
    public const string PatchGrass = "patchGrass";

    public const string RoadErase = "roadErase";
    public const string PlayStart = "playStart";
    /// <summary>
    /// The one name for which EffectLibrary.IsLoop is true.
    /// </summary>
    public const string TruckEngine = "truckEngine";
    public const string Boil = "boil";
    public const string Wash = "wash";
    public const string TunnelIn = "tunnelIn";
    public const string TunnelOut = "tunnelOut";
    public const string TrampolineJump = "trampolineJump";
    public const string LandThud = "landThud";
    public const string SwitchClick = "switchClick";
    public const string TurntableTurn = "turntableTurn";
    public const string IceSlide = "iceSlide";
    public const string HintReveal = "hintReveal";
    public const string PopupOpen = "popupOpen";
    public const string PopupClose = "popupClose";
    public const string StageSelect = "stageSelect";
    public const string Unlock = "unlock";
}
