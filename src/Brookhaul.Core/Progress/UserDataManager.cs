using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Typed preferences over the encrypted store: read-through caches per value type, write-through setters
/// that notify per-key handlers. Writes are not flushed; callers flush when the value must be on disk.
/// </summary>
public static partial class UserDataManager
{
    public const string UniqueIdKey = "quillfen_unique_id";

    private static PreferenceStore? store;
    private static readonly Stopwatch sinceStart = Stopwatch.StartNew();

    private static readonly Dictionary<string, bool> boolCache = new();
    private static readonly Dictionary<string, int> intCache = new();
    private static readonly Dictionary<string, long> longCache = new();
    private static readonly Dictionary<string, string?> stringCache = new();
    private static readonly Dictionary<string, float> floatCache = new();
    private static readonly Dictionary<string, double> doubleCache = new();

    private static string? uniqueID;

    private static readonly Dictionary<string, List<Action<object>>> OnValueChanged = new();
    private static readonly Dictionary<string, List<Action<int>>> OnIntValueChanged = new();
    private static readonly Dictionary<string, List<Action<float>>> OnFloatValueChanged = new();

    /// <summary>The store under the facade: the data folder's, opened on first use. Tests and tools may set another.</summary>
    public static PreferenceStore Store
    {
        get => store ??= PreferenceStore.OpenDefault();
        set
        {
            store = value;
            ClearCache();
            uniqueID = null;
        }
    }

    // ---- booleans (stored as the integer 1 or 0) ----

    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue)
    {
        if (boolCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetInt(key, defaultValue ? 1 : 0) == 1;
        boolCache[key] = value;
        return value;
    }

    public static void SetBool(string key, bool value)
    {
        Store.SetInt(key, value ? 1 : 0);
        boolCache[key] = value;
        Notify(key, value);
    }

    // ---- 32-bit integers ----

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        if (intCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetInt(key, defaultValue);
        intCache[key] = value;
        return value;
    }

    public static void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        intCache[key] = value;
        Notify(key, value);
        if (OnIntValueChanged.TryGetValue(key, out var list) && list.Count > 0)
            foreach (var handler in list.ToArray()) handler(value);
    }

    // ---- 64-bit integers (stored as decimal text) ----

    public static long GetLong(string key) => GetLong(key, 0);

    public static long GetLong(string key, long defaultValue)
    {
        if (longCache.TryGetValue(key, out var cached)) return cached;
        var text = Store.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        // A text that is not a number (never written by this facade) reads as the default.
        var value = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
        longCache[key] = value;
        return value;
    }

    public static void SetLong(string key, long value)
    {
        Store.SetLong(key, value);
        longCache[key] = value;
        Notify(key, value);
    }

    // ---- texts ----

    public static string? GetString(string key) => GetString(key, "");

    public static string? GetString(string key, string? defaultValue)
    {
        if (stringCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetString(key, defaultValue);
        stringCache[key] = value;
        return value;
    }

    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        stringCache[key] = value;
        Notify(key, value);
    }

    // ---- floats ----

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        if (floatCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetFloat(key, defaultValue);
        floatCache[key] = value;
        return value;
    }

    public static void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        floatCache[key] = value;
        Notify(key, value);
        if (OnFloatValueChanged.TryGetValue(key, out var list) && list.Count > 0)
            foreach (var handler in list.ToArray()) handler(value);
    }

    // ---- doubles (stored as round-trip text) ----

    public static double GetDouble(string key) => GetDouble(key, 0.0);

    public static double GetDouble(string key, double defaultValue)
    {
        if (doubleCache.TryGetValue(key, out var cached)) return cached;
        var text = Store.GetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        var value = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
        doubleCache[key] = value;
        return value;
    }

    public static void SetDouble(string key, double value)
    {
        Store.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
        doubleCache[key] = value;
        Notify(key, value);
    }

    // ---- cache control ----

    /// <summary>Forgets the cached value of <paramref name="key"/> and reads it again from the store.</summary>
    public static void Invalidate(string key)
    {
        if (boolCache.Remove(key)) GetBool(key);
        if (intCache.Remove(key)) GetInt(key);
        if (longCache.Remove(key)) GetLong(key);
        if (stringCache.Remove(key)) GetString(key);
        if (floatCache.Remove(key)) GetFloat(key);
        if (doubleCache.Remove(key)) GetDouble(key);
    }

    public static void ClearCache()
    {
        boolCache.Clear();
        intCache.Clear();
        longCache.Clear();
        stringCache.Clear();
        floatCache.Clear();
        doubleCache.Clear();
    }

    /// <summary>Forgets every preference, on disk too.</summary>
    public static void Reset()
    {
        ClearCache();
        Store.DeleteAll();
        Store.Flush();
        uniqueID = null;
    }

    public static bool Flush() => Store.Flush();

    // ---- device identifier ----

    public static string GetUniqueID()
    {
        if (!string.IsNullOrEmpty(uniqueID)) return uniqueID;
        uniqueID = GetString(UniqueIdKey, "");
        if (string.IsNullOrEmpty(uniqueID))
        {
            var epochSeconds = (long)Math.Round((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);
            // Microseconds since start wrap at 2^31 (about 36 minutes) rather than overflow.
            var sinceStartMicros = (int)((long)Math.Round(sinceStart.Elapsed.TotalSeconds * 1000000.0) & int.MaxValue);
            var random = Random.Shared.Next(0, 1000000000);
            uniqueID = string.Create(CultureInfo.InvariantCulture,
                $"{SystemLanguage.Name()}{epochSeconds:X}{sinceStartMicros:X}{random:X}");
            Log.Info("Generated Unique ID: " + uniqueID);
            SetString(UniqueIdKey, uniqueID);
            Store.Flush();
        }
        return uniqueID;
    }

    // ---- change handlers ----

    public static void AddValueChangedHandler(string key, Action<object> handler) => Add(OnValueChanged, key, handler);
    public static void RemoveValueChangedHandler(string key, Action<object> handler) => Remove(OnValueChanged, key, handler);
    public static void SetValueChangedHandler(string key, Action<object> handler) => Set(OnValueChanged, key, handler);

    public static void AddIntValueChangedHandler(string key, Action<int> handler) => Add(OnIntValueChanged, key, handler);
    public static void RemoveIntValueChangedHandler(string key, Action<int> handler) => Remove(OnIntValueChanged, key, handler);
    public static void SetIntValueChangedHandler(string key, Action<int> handler) => Set(OnIntValueChanged, key, handler);

    public static void AddFloatValueChangedHandler(string key, Action<float> handler) => Add(OnFloatValueChanged, key, handler);
    public static void RemoveFloatValueChangedHandler(string key, Action<float> handler) => Remove(OnFloatValueChanged, key, handler);
    public static void SetFlaotValueChangedHandler(string key, Action<float> handler) => Set(OnFloatValueChanged, key, handler);
    public static void SetFloatValueChangedHandler(string key, Action<float> handler) => Set(OnFloatValueChanged, key, handler);

    /// <summary>Drops every registered handler (for tests and a full restart of the game's state).</summary>
    public static void ClearHandlers()
    {
        OnValueChanged.Clear();
        OnIntValueChanged.Clear();
        OnFloatValueChanged.Clear();
    }

    private static void Notify(string key, object boxed)
    {
        if (OnValueChanged.TryGetValue(key, out var list) && list.Count > 0)
            foreach (var handler in list.ToArray()) handler(boxed); // a handler may change the list
    }

    private static void Add<T>(Dictionary<string, List<T>> map, string key, T handler)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = [];
        list.Add(handler);
    }

    private static void Remove<T>(Dictionary<string, List<T>> map, string key, T handler)
    {
        if (!map.TryGetValue(key, out var list)) return;
        var at = list.LastIndexOf(handler);
        if (at >= 0) list.RemoveAt(at);
    }

    private static void Set<T>(Dictionary<string, List<T>> map, string key, T handler) => map[key] = [handler];
}
