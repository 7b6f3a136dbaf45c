using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>A second, smaller group of typed preferences over the preferences it is given. Some keys are shared with <see cref="UserData"/> on purpose.</summary>
public sealed class AppData(Preferences prefs)
{
    public const string GENDER_ALL = "all";
    public const string GENDER_MALE = "male";
    public const string GENDER_FEMALE = "female";
    public const int MaxWater = 50;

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

    public string Gender
    {
        get => prefs.GetString(KEY_GENDER, GENDER_ALL) ?? "";
        set => prefs.SetString(KEY_GENDER, value);
    }

    public int Water
    {
        get => prefs.GetInt(KEY_WATER, 0);
        set => prefs.SetInt(KEY_WATER, value);
    }

    public long DailyTime
    {
        get => prefs.GetLong(KEY_DAILY_TIME, 0);
        set => prefs.SetLong(KEY_DAILY_TIME, value);
    }

    public int Share
    {
        get => prefs.GetInt(KEY_SHARE, 0);
        set => prefs.SetInt(KEY_SHARE, value);
    }
}
