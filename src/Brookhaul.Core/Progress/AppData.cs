/*
 * Gives typed static access to a set of preferences, each property tying one key constant to a
 * getter default and a setter. Nothing is cached here: a read or write goes straight to
 * UserDataManager, so a value follows whichever store that class is using. An absent key reads as
 * the getter's default, and string getters turn null into an empty string, so callers need no null
 * check.
 */
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>A second, smaller group of typed preferences. Some keys are shared with <see cref="UserData"/> on purpose.</summary>
public static class AppData
{
    public const string GENDER_ALL = "all";
    public const string GENDER_MALE = "male";
    public const string GENDER_FEMALE = "female";
    public const int MaxWater = 50;

    /// <summary>
    /// These texts are the names the values are stored under. Changing one leaves the old value
    /// unread, and its property falls back to the default.
    /// </summary>
    public const string KEY_GENDER = "key_gender";
    public const string KEY_ACCESS_TOKEN = "key_access_token";
    public const string KEY_WATER = "key_water";
    public const string KEY_HIGH_LOW_UPGRADE = "key_high_low_upgrade";
    public const string KEY_DAILY_TIME = "key_daily_time";
    public const string KEY_EVENT_TIME = "key_event_time";
    public const string KEY_EVENT_TYPE = "key_event_type";
    public const string KEY_LAST_SAVED = "key_last_saved";
    public const string KEY_PLAY_TIME70 = "key_playtime_70";
    public const string KEY_PLAY_TIME70_HIGH = "key_playtime_70_high";
    public const string KEY_CURRENT_PLAY_TIME = "key_playtime_current";
    public const string KEY_ADS_COUNT = "key_ads_count";
    public const string KEY_BONUS_COUNT = "key_bonus_count";
    public const string KEY_SHARE = "key_share";
    public const string KEY_REVIEW = "key_review";

    /// <summary>
    /// Reads "all" until something is stored. The setter takes any text, not only the three
    /// constants above.
    /// </summary>
    public static string Gender
    {
        get => UserDataManager.GetString(KEY_GENDER, GENDER_ALL) ?? "";
        set => UserDataManager.SetString(KEY_GENDER, value);
    }

    public static string AccessToken
    {
        get => UserDataManager.GetString(KEY_ACCESS_TOKEN, "") ?? "";
        set => UserDataManager.SetString(KEY_ACCESS_TOKEN, value);
    }

    /// <summary>
    /// Passes the number through unchanged both ways; MaxWater is not applied here.
    /// </summary>
    public static int Water
    {
        get => UserDataManager.GetInt(KEY_WATER, 0);
        set => UserDataManager.SetInt(KEY_WATER, value);
    }

    public static int HighLowUpgrade
    {
        get => UserDataManager.GetInt(KEY_HIGH_LOW_UPGRADE, 0);
        set => UserDataManager.SetInt(KEY_HIGH_LOW_UPGRADE, value);
    }

    /// <summary>
    /// A 64-bit value, while EventTime is an int, so copying from this one to that needs a range
    /// check.
    /// </summary>
    public static long DailyTime
    {
        get => UserDataManager.GetLong(KEY_DAILY_TIME, 0);
        set => UserDataManager.SetLong(KEY_DAILY_TIME, value);
    }

    public static int EventTime
    {
        get => UserDataManager.GetInt(KEY_EVENT_TIME, 0);
        set => UserDataManager.SetInt(KEY_EVENT_TIME, value);
    }

    public static string EventType
    {
        get => UserDataManager.GetString(KEY_EVENT_TYPE, "") ?? "";
        set => UserDataManager.SetString(KEY_EVENT_TYPE, value);
    }

    /// <summary>
    /// 0 is also the default, so a stored 0 and a missing record read the same.
    /// </summary>
    public static long LastSaved
    {
        get => UserDataManager.GetLong(KEY_LAST_SAVED, 0);
        set => UserDataManager.SetLong(KEY_LAST_SAVED, value);
    }

    /// <summary>
    /// Kept under its own key: setting it leaves PlayTime70High and CurrentPlayTime as they were.
    /// </summary>
    public static long PlayTime70
    {
        get => UserDataManager.GetLong(KEY_PLAY_TIME70, 0);
        set => UserDataManager.SetLong(KEY_PLAY_TIME70, value);
    }

    public static long PlayTime70High
    {
        get => UserDataManager.GetLong(KEY_PLAY_TIME70_HIGH, 0);
        set => UserDataManager.SetLong(KEY_PLAY_TIME70_HIGH, value);
    }

    public static long CurrentPlayTime
    {
        get => UserDataManager.GetLong(KEY_CURRENT_PLAY_TIME, 0);
        set => UserDataManager.SetLong(KEY_CURRENT_PLAY_TIME, value);
    }

    public static int AdsCount
    {
        get => UserDataManager.GetInt(KEY_ADS_COUNT, 0);
        set => UserDataManager.SetInt(KEY_ADS_COUNT, value);
    }

    public static int BonusCount
    {
        get => UserDataManager.GetInt(KEY_BONUS_COUNT, 0);
        set => UserDataManager.SetInt(KEY_BONUS_COUNT, value);
    }

    public static int Share
    {
        get => UserDataManager.GetInt(KEY_SHARE, 0);
        set => UserDataManager.SetInt(KEY_SHARE, value);
    }

    public static int Review
    {
        get => UserDataManager.GetInt(KEY_REVIEW, 0);
        set => UserDataManager.SetInt(KEY_REVIEW, value);
    }
}
