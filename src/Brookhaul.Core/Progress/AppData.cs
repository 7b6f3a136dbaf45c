/*
 * Gives typed access to one set of preferences: each property ties a key constant to a value type
 * and a default, and goes to prefs on every read and write. The class holds no values of its own,
 * so two instances over the same preferences see each other's changes. Setters pass the value on
 * unchecked and ask for no flush here.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>A second, smaller group of typed preferences over the preferences it is given. Some keys are shared with <see cref="UserData"/> on purpose.</summary>
public sealed class AppData(Preferences prefs)
{
    public const string GENDER_ALL = "all";
    public const string GENDER_MALE = "male";
    public const string GENDER_FEMALE = "female";
    public const int MaxWater = 50;

    /// <summary>
    /// The store finds values by these texts, so changing one leaves whatever was saved under the
    /// old text unread.
    /// </summary>
    public const string KEY_GENDER = "key_gender";
    public const string KEY_ACCESS_TOKEN = "key_access_token";
    public const string KEY_WATER = "key_water";
    public const string KEY_HIGH_LOW_UPGRADE = "key_high_low_upgrade";
    public const string KEY_DAILY_TIME = "key_daily_time";
    public const string KEY_EVENT_TIME = "key_event_time";
    public const string KEY_EVENT_TYPE = "key_event_type";
    public const string KEY_LAST_SAVED = "key_last_saved";
    /// <summary>
    /// The stored text writes "playtime" as one word, unlike the constant's name; the text is what
    /// must stay the same.
    /// </summary>
    public const string KEY_PLAY_TIME70 = "key_playtime_70";
    public const string KEY_PLAY_TIME70_HIGH = "key_playtime_70_high";
    public const string KEY_CURRENT_PLAY_TIME = "key_playtime_current";
    public const string KEY_ADS_COUNT = "key_ads_count";
    public const string KEY_BONUS_COUNT = "key_bonus_count";
    public const string KEY_SHARE = "key_share";
    public const string KEY_REVIEW = "key_review";

    public string Gender
    {
        // A key never stored reads as "all"; the fallback after it only turns a null into text, so
        // callers never get null.
        get => prefs.GetString(KEY_GENDER, GENDER_ALL) ?? "";
        set => prefs.SetString(KEY_GENDER, value);
    }

    public string AccessToken
    {
        get => prefs.GetString(KEY_ACCESS_TOKEN, "") ?? "";
        set => prefs.SetString(KEY_ACCESS_TOKEN, value);
    }

    /// <summary>
    /// Zero also means never stored. MaxWater is not applied here: 60 is stored as 60.
    /// </summary>
    public int Water
    {
        get => prefs.GetInt(KEY_WATER, 0);
        set => prefs.SetInt(KEY_WATER, value);
    }

    public int HighLowUpgrade
    {
        get => prefs.GetInt(KEY_HIGH_LOW_UPGRADE, 0);
        set => prefs.SetInt(KEY_HIGH_LOW_UPGRADE, value);
    }

    /// <summary>
    /// Getter and setter must keep the same width: this one is long, while EventTime is int and
    /// ends at 2,147,483,647.
    /// </summary>
    public long DailyTime
    {
        get => prefs.GetLong(KEY_DAILY_TIME, 0);
        set => prefs.SetLong(KEY_DAILY_TIME, value);
    }

    public int EventTime
    {
        get => prefs.GetInt(KEY_EVENT_TIME, 0);
        set => prefs.SetInt(KEY_EVENT_TIME, value);
    }

    public string EventType
    {
        get => prefs.GetString(KEY_EVENT_TYPE, "") ?? "";
        set => prefs.SetString(KEY_EVENT_TYPE, value);
    }

    public long LastSaved
    {
        get => prefs.GetLong(KEY_LAST_SAVED, 0);
        set => prefs.SetLong(KEY_LAST_SAVED, value);
    }

    public long PlayTime70
    {
        get => prefs.GetLong(KEY_PLAY_TIME70, 0);
        set => prefs.SetLong(KEY_PLAY_TIME70, value);
    }

    /// <summary>
    /// Kept apart from PlayTime70: storing either leaves the other unchanged.
    /// </summary>
    public long PlayTime70High
    {
        get => prefs.GetLong(KEY_PLAY_TIME70_HIGH, 0);
        set => prefs.SetLong(KEY_PLAY_TIME70_HIGH, value);
    }

    public long CurrentPlayTime
    {
        get => prefs.GetLong(KEY_CURRENT_PLAY_TIME, 0);
        set => prefs.SetLong(KEY_CURRENT_PLAY_TIME, value);
    }

    public int AdsCount
    {
        get => prefs.GetInt(KEY_ADS_COUNT, 0);
        set => prefs.SetInt(KEY_ADS_COUNT, value);
    }

    public int BonusCount
    {
        get => prefs.GetInt(KEY_BONUS_COUNT, 0);
        set => prefs.SetInt(KEY_BONUS_COUNT, value);
    }

    public int Share
    {
        get => prefs.GetInt(KEY_SHARE, 0);
        set => prefs.SetInt(KEY_SHARE, value);
    }

    public int Review
    {
        get => prefs.GetInt(KEY_REVIEW, 0);
        set => prefs.SetInt(KEY_REVIEW, value);
    }
}
