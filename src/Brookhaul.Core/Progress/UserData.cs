/*
 * Gives the player's profile named, typed access to the run's preferences. A caller gets an
 * instance from Create, and each property then passes straight to the shared Preferences object,
 * which answers from its cache or the store and calls the key's handlers on a set. The profile
 * keeps no copy of those values, so two profiles over the same Preferences agree. Serialize and
 * Deserialize go below that layer, to the raw forms in the store. Nothing here flushes, so a
 * caller that needs a change on disk must call Preferences.Flush.
 */
using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// The player's profile as typed preferences, one property a key, over the run's preferences
/// (the run makes one on first use, which marks the store as initialised). <see cref="Serialize"/> exports a few keys' stored forms for moving them.
/// </summary>
public sealed class UserData
{
    public const int LOGIN_NONE = 0;
    public const int LOGIN_GUEST = 1;
    public const int LOGIN_FACEBOOK = 2;
    public const int LOGIN_GOOGLE = 3;

    public const int TUTORIAL = 0;
    public const int TUTORIAL_REVIEW = 1;

    /// <summary>
    /// The key texts, not the constant names, tie saved data to the properties. A constant can be
    /// renamed freely, but with a changed text the property reads its default on existing saves.
    /// </summary>
    public const string KEY_INITIALIZED = "key_user_initialized";
    public const string KEY_FIRST_LAUNCH = "key_user_first_launch";
    public const string KEY_DATA_LOADED = "key_user_data_loaded";
    public const string KEY_LOGIN = "key_user_login";
    public const string KEY_ID = "key_user_id";
    public const string KEY_SESSION = "key_user_session";
    public const string KEY_NAME = "key_user_name";
    /// <summary>
    /// The text does not follow the constant's name: the login type lives under "key_guest". Search
    /// saved data by the text.
    /// </summary>
    public const string KEY_LOGIN_TYPE = "key_guest";
    public const string KEY_FACEBOOK_ID = "key_user_facebook_id";
    public const string KEY_GOOGLE_ID = "key_user_google_id";
    public const string KEY_LOCALE = "key_user_locale";
    public const string KEY_DAILY_TIME = "key_daily_time";
    public const string KEY_RANKING = "key_user_ranking";
    /// <summary>
    /// Not the same entry as KEY_LAST_PLAYED_DATE: the two texts differ by "ed" alone, and each has
    /// its own property.
    /// </summary>
    public const string KEY_LAST_PLAY_DATE = "key_user_last_play_date";
    public const string KEY_DAILY_HIGH_SCORE = "key_user_date_highscore";
    public const string KEY_TUTORIAL = "key_user_tutorial";
    public const string KEY_SHARE = "key_share";
    public const string KEY_SHARE_RECORD = "key_share_record";
    public const string KEY_REVIEW = "key_review";
    public const string KEY_MUSIC = "key_music";
    public const string KEY_PUSH_MESSAGE = "key_push_message";
    public const string KEY_PLAY_COUNT = "play_count";
    public const string KEY_PLAY_TIME = "play_time";
    public const string KEY_VIDEO_AD_COUNT = "key_video_ad_count";
    public const string KEY_VIDEO_AD_SCORE10_COUNT = "key_video_ad_score_10_count";
    public const string KEY_PVP_GEM_COUNT = "key_pvp_gem_count";
    public const string KEY_ROLL_AD_COUNT = "key_roll_ad_count";
    public const string KEY_ROLL5_AD_COUNT = "key_roll5_ad_count";
    public const string KEY_PVP_INTER_COUNT = "key_pvp_inter_count";
    public const string KEY_INTERSTITIAL_COUNT = "key_interstitial_count";
    public const string KEY_SCORE10_TIME = "key_score_10_time";
    public const string KEY_HAMMER = "key_hammer";
    public const string KEY_ATTENDANCE_COUNT = "key_user_attendance_count";
    public const string KEY_LAST_PLAYED_DATE = "key_user_last_played_date";
    public const string KEY_CONTINUOUS_LOGIN = "key_user_continuous_login";
    public const string KEY_SHOW_AD_CARDS = "show_ad_cards";

    /// <summary>The keys whose stored forms <see cref="Serialize"/> exports, in this order.</summary>
    public List<string> keys;
    /// <summary>
    /// Held in memory only: it has no key, so it starts empty in each new profile and Serialize
    /// does not export it.
    /// </summary>
    public string PictureURL = "";

    public UserDataManager._Bool Tutorials;
    public UserDataManager._Int HighScore;
    public UserDataManager._Bool StageRows;
    public UserDataManager._Int AppInstall;

    private readonly Preferences prefs;

    /// <summary>
    /// Private, so that a profile is made through Create, which also sets the initialised flag.
    /// </summary>
    private UserData(Preferences prefs)
    {
        this.prefs = prefs;
        Tutorials = new UserDataManager._Bool(prefs, "key_user_tutorials_{0:00}", false);
        // The braces are a .NET format with at least five digits: 42 gives "key_high_score_00042",
        // while 123456 keeps all six. The default of -1 keeps a missing score apart from a real
        // score of 0.
        HighScore = new UserDataManager._Int(prefs, "key_high_score_{0:00000}", -1);
        StageRows = new UserDataManager._Bool(prefs, "key_stage_rows_{0:00000}", false);
        AppInstall = new UserDataManager._Int(prefs, "key_user_app_install_{0:00}", 0);
        // ID, Session and the login keys are not listed, so an export does not carry them. The
        // list is public and read afresh by each Serialize call, so a key added to it later is
        // exported too.
        keys = [KEY_INITIALIZED, KEY_DAILY_TIME, KEY_SHARE, KEY_PLAY_TIME, KEY_VIDEO_AD_COUNT, KEY_INTERSTITIAL_COUNT];
        // Runs for each profile made, not just on a new store, so rows 0 to 9 are set to true
        // again at every start. Rows from 10 on have the default, false, until something sets
        // them.
        for (var i = 0; i < 10; i++) StageRows[i] = true;
    }

    /// <summary>A run's profile; making it marks the store initialised. Reads and writes go through that run's preferences.</summary>
    public static UserData Create(Preferences prefs)
    {
        var made = new UserData(prefs);
        // Reading first spares an initialised store a needless write, and its handlers a needless
        // call, since SetBool does both even when the value is unchanged.
        if (!made.Initialized) made.Initialized = true;
        return made;
    }

    public bool Initialized
    {
        get => prefs.GetBool(KEY_INITIALIZED, false);
        set => prefs.SetBool(KEY_INITIALIZED, value);
    }

    /// <summary>
    /// True until something stores false; reading it does not clear it, so the code that handles
    /// the first launch must set it.
    /// </summary>
    public bool FirstLaunch
    {
        get => prefs.GetBool(KEY_FIRST_LAUNCH, true);
        set => prefs.SetBool(KEY_FIRST_LAUNCH, value);
    }

    public bool DataLoaded
    {
        get => prefs.GetBool(KEY_DATA_LOADED, false);
        set => prefs.SetBool(KEY_DATA_LOADED, value);
    }

    public bool Login
    {
        get => prefs.GetBool(KEY_LOGIN, false);
        set => prefs.SetBool(KEY_LOGIN, value);
    }

    public string ID
    {
        get => prefs.GetString(KEY_ID, "") ?? "";
        set => prefs.SetString(KEY_ID, value);
    }

    /// <summary>
    /// SetLong keeps the number as decimal text, and GetLong reads a text that does not parse as
    /// the default, 0.
    /// </summary>
    public long Session
    {
        get => prefs.GetLong(KEY_SESSION, 0);
        set => prefs.SetLong(KEY_SESSION, value);
    }

    public string Name
    {
        // "Guest" stands for a missing name and is not written to the store by reading it. A null
        // from GetString becomes an empty text instead, not "Guest".
        get => prefs.GetString(KEY_NAME, "Guest") ?? "";
        set => prefs.SetString(KEY_NAME, value);
    }

    /// <summary>
    /// The default 0 equals LOGIN_NONE, so a store without this key reads as not logged in by any
    /// type.
    /// </summary>
    public int LoginType
    {
        get => prefs.GetInt(KEY_LOGIN_TYPE, 0);
        set => prefs.SetInt(KEY_LOGIN_TYPE, value);
    }

    public string FacebookID
    {
        get => prefs.GetString(KEY_FACEBOOK_ID, "") ?? "";
        set => prefs.SetString(KEY_FACEBOOK_ID, value);
    }

    public string GoogleID
    {
        get => prefs.GetString(KEY_GOOGLE_ID, "") ?? "";
        set => prefs.SetString(KEY_GOOGLE_ID, value);
    }

    public string Locale
    {
        get => prefs.GetString(KEY_LOCALE, "") ?? "";
        set => prefs.SetString(KEY_LOCALE, value);
    }

    public long DailyTime
    {
        get => prefs.GetLong(KEY_DAILY_TIME, 0);
        set => prefs.SetLong(KEY_DAILY_TIME, value);
    }

    public int Ranking
    {
        get => prefs.GetInt(KEY_RANKING, 0);
        set => prefs.SetInt(KEY_RANKING, value);
    }

    public int LastPlayDate
    {
        get => prefs.GetInt(KEY_LAST_PLAY_DATE, 0);
        set => prefs.SetInt(KEY_LAST_PLAY_DATE, value);
    }

    public int DailyHighScore
    {
        get => prefs.GetInt(KEY_DAILY_HIGH_SCORE, 0);
        set => prefs.SetInt(KEY_DAILY_HIGH_SCORE, value);
    }

    /// <summary>
    /// Defaults to -1, unlike most counters here, so that a stored 0, the value of TUTORIAL,
    /// differs from nothing stored.
    /// </summary>
    public int Tutorial
    {
        get => prefs.GetInt(KEY_TUTORIAL, -1);
        set => prefs.SetInt(KEY_TUTORIAL, value);
    }

    public int Share
    {
        get => prefs.GetInt(KEY_SHARE, 0);
        set => prefs.SetInt(KEY_SHARE, value);
    }

    public int ShareRecord
    {
        get => prefs.GetInt(KEY_SHARE_RECORD, 0);
        set => prefs.SetInt(KEY_SHARE_RECORD, value);
    }

    public int Review
    {
        get => prefs.GetInt(KEY_REVIEW, 0);
        set => prefs.SetInt(KEY_REVIEW, value);
    }

    /// <summary>
    /// On unless turned off: a missing key reads as true, and a stored integer other than 1 reads
    /// as false.
    /// </summary>
    public bool Music
    {
        get => prefs.GetBool(KEY_MUSIC, true);
        set => prefs.SetBool(KEY_MUSIC, value);
    }

    public bool PushMessage
    {
        get => prefs.GetBool(KEY_PUSH_MESSAGE, true);
        set => prefs.SetBool(KEY_PUSH_MESSAGE, value);
    }

    /// <summary>
    /// An increment is a read followed by a separate set. The set writes the store and the cache,
    /// then calls the key's general handlers, then its integer handlers.
    /// </summary>
    public int PlayCount
    {
        get => prefs.GetInt(KEY_PLAY_COUNT, 0);
        set => prefs.SetInt(KEY_PLAY_COUNT, value);
    }

    public long PlayTime
    {
        get => prefs.GetLong(KEY_PLAY_TIME, 0);
        set => prefs.SetLong(KEY_PLAY_TIME, value);
    }

    public int VideoAdCount
    {
        get => prefs.GetInt(KEY_VIDEO_AD_COUNT, 0);
        set => prefs.SetInt(KEY_VIDEO_AD_COUNT, value);
    }

    public int VideoAdScore10Count
    {
        get => prefs.GetInt(KEY_VIDEO_AD_SCORE10_COUNT, 0);
        set => prefs.SetInt(KEY_VIDEO_AD_SCORE10_COUNT, value);
    }

    public int PvpGemCount
    {
        get => prefs.GetInt(KEY_PVP_GEM_COUNT, 0);
        set => prefs.SetInt(KEY_PVP_GEM_COUNT, value);
    }

    public int RollAdCount
    {
        get => prefs.GetInt(KEY_ROLL_AD_COUNT, 0);
        set => prefs.SetInt(KEY_ROLL_AD_COUNT, value);
    }

    public int Roll5AdCount
    {
        get => prefs.GetInt(KEY_ROLL5_AD_COUNT, 0);
        set => prefs.SetInt(KEY_ROLL5_AD_COUNT, value);
    }

    public int PvpInterCount
    {
        get => prefs.GetInt(KEY_PVP_INTER_COUNT, 0);
        set => prefs.SetInt(KEY_PVP_INTER_COUNT, value);
    }

    /// <summary>The banner and the between-stage cards are shown (the rewarded tip card always is).</summary>
    public bool ShowAdCards
    {
        get => prefs.GetBool(KEY_SHOW_AD_CARDS, true);
        set => prefs.SetBool(KEY_SHOW_AD_CARDS, value);
    }

    public int InterstitialCount
    {
        get => prefs.GetInt(KEY_INTERSTITIAL_COUNT, 0);
        set => prefs.SetInt(KEY_INTERSTITIAL_COUNT, value);
    }

    public long Score10Time
    {
        get => prefs.GetLong(KEY_SCORE10_TIME, 0);
        set => prefs.SetLong(KEY_SCORE10_TIME, value);
    }

    public int Hammer
    {
        get => prefs.GetInt(KEY_HAMMER, 0);
        set => prefs.SetInt(KEY_HAMMER, value);
    }

    public int AttendanceCount
    {
        get => prefs.GetInt(KEY_ATTENDANCE_COUNT, 0);
        set => prefs.SetInt(KEY_ATTENDANCE_COUNT, value);
    }

    public int LastPlayedDate
    {
        get => prefs.GetInt(KEY_LAST_PLAYED_DATE, 0);
        set => prefs.SetInt(KEY_LAST_PLAYED_DATE, value);
    }

    public int ContinuousLogin
    {
        get => prefs.GetInt(KEY_CONTINUOUS_LOGIN, 0);
        set => prefs.SetInt(KEY_CONTINUOUS_LOGIN, value);
    }

    /// <summary>A JSON object of key to stored form, for the exported keys that hold a value.</summary>
    public string Serialize()
    {
        var map = new Dictionary<string, string>();
        foreach (var key in keys)
        {
            // Asks the store, not the typed getters, so the text is the stored form and no default
            // slips in for a key that was never set.
            var raw = prefs.Store.GetRaw(key);
            // An empty form counts as no value and is left out. With no key set the result is
            // "{}".
            if (raw.Length > 0) map[key] = raw;
        }
        return JsonSerializer.Serialize(map);
    }

    /// <summary>Puts each member's stored form under its key. A text that is not such an object is logged and ignored.</summary>
    public void Deserialize(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Valid JSON can still be an array or a number: "[1]" parses, then ends here and is
            // logged as "not an object". An empty text already fails in Parse and reaches the same
            // handler.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // Members are written in the order met. One whose value is not a string, such as
            // {"play_time":5}, is passed over without a log line, because a stored form is a text.
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String)
                    prefs.Store.SetRaw(member.Name, member.Value.GetString()!);
        }
        // A name or text holding a lone surrogate parses, then throws on reading.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The method returns normally after this, so the log is the one place a failed import
            // shows.
            Log.Warning("UserData.Deserialize: " + e.Message);
        }
    }
}
