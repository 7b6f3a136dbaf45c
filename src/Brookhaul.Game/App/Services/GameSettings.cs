using Brookhaul.Core;
using Brookhaul.Core.Progress;
using Brookhaul.Core.Run;

namespace Brookhaul.Game.App.Services;

/// <summary>
/// The player's settings kept in the preference store, each under its own key, read with its default when the
/// key was never written (saves from before a setting existed keep working). Setting a value writes it; the
/// settings screen flushes once when it closes.
/// </summary>
internal sealed class GameSettings(RunContext run)
{
    public const string MusicVolumeKey = "music_volume";
    public const string EffectVolumeKey = "effect_volume";
    public const string FullscreenKey = "fullscreen";
    public const string InterfaceScaleKey = "interface_scale";
    public const string ReducedMotionKey = "reduced_motion";
    public const string ColourBlindMarksKey = "colour_blind_marks";
    /// <summary>Absent means the player was never asked, which counts as no.</summary>
    public const string ShareStatisticsKey = Brookhaul.Core.App.SharingConsent.Key;
    /// <summary>The lobby's banner strip and the cards between stages; on unless switched off.</summary>
    public const string ShowAdCardsKey = "show_ad_cards";

    public const float DefaultMusicVolume = 0.7f, DefaultEffectVolume = 0.9f;

    private Preferences Prefs => run.Preferences;

    public float MusicVolume
    {
        get => Volume(MusicVolumeKey, DefaultMusicVolume);
        set => Prefs.SetFloat(MusicVolumeKey, Clamp01(value));
    }

    public float EffectVolume
    {
        get => Volume(EffectVolumeKey, DefaultEffectVolume);
        set => Prefs.SetFloat(EffectVolumeKey, Clamp01(value));
    }

    public bool Fullscreen
    {
        get => Prefs.GetBool(FullscreenKey, false);
        set => Prefs.SetBool(FullscreenKey, value);
    }

    /// <summary>The interface's size over the window's fit, 0.75 to 1.5.</summary>
    public float InterfaceScale
    {
        get
        {
            float v = Prefs.GetFloat(InterfaceScaleKey, 1f);
            return float.IsFinite(v) ? Math.Clamp(v, Brookhaul.Engine.Ui.UiContext.MinUserScale, Brookhaul.Engine.Ui.UiContext.MaxUserScale) : 1f;
        }
        set => Prefs.SetFloat(InterfaceScaleKey, Math.Clamp(value, Brookhaul.Engine.Ui.UiContext.MinUserScale, Brookhaul.Engine.Ui.UiContext.MaxUserScale));
    }

    /// <summary>No camera swoops between stages and no swell in the clear wave.</summary>
    public bool ReducedMotion
    {
        get => Prefs.GetBool(ReducedMotionKey, false);
        set => Prefs.SetBool(ReducedMotionKey, value);
    }

    /// <summary>Water colours also carry a letter or shape, for players who tell the hues apart with difficulty.</summary>
    public bool ColourBlindMarks
    {
        get => Prefs.GetBool(ColourBlindMarksKey, false);
        set => Prefs.SetBool(ColourBlindMarksKey, value);
    }

    /// <summary>The player said yes to sharing play statistics; false when they said no or were never asked.</summary>
    public bool ShareStatistics
    {
        get => Prefs.GetBool(ShareStatisticsKey, false);
        set => Prefs.SetBool(ShareStatisticsKey, value);
    }

    /// <summary>Whether the player ever answered the question about sharing statistics.</summary>
    public bool ShareStatisticsAnswered => Prefs.Store.HasKey(ShareStatisticsKey);

    public bool ShowAdCards
    {
        get => Prefs.GetBool(ShowAdCardsKey, true);
        set => Prefs.SetBool(ShowAdCardsKey, value);
    }

    /// <summary>Writes the settings to disk; false (and logged by the store) when that failed.</summary>
    public bool Save() => Prefs.Flush();

    private float Volume(string key, float fallback)
    {
        float v = Prefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
