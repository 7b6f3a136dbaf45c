using System.Diagnostics;
using System.Globalization;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// One run's typed preferences over the encrypted store: read-through caches per value type, write-through
/// setters that notify per-key handlers. Writes are not flushed; callers flush when the value must be on disk.
/// The run owns one (<see cref="RunContext.Preferences"/>) and hands it to what reads or writes preferences.
/// </summary>
public sealed class Preferences
{
    public const string UniqueIdKey = "quillfen_unique_id";

    private readonly Func<PreferenceStore> open;
    private PreferenceStore? store;
    // The time the process has run goes into a new device identifier.
    private static readonly Stopwatch sinceStart = Stopwatch.StartNew();

    private readonly Dictionary<string, bool> boolCache = new();
    private readonly Dictionary<string, int> intCache = new();
    private readonly Dictionary<string, long> longCache = new();
    private readonly Dictionary<string, string?> stringCache = new();
    private readonly Dictionary<string, float> floatCache = new();
    private readonly Dictionary<string, double> doubleCache = new();

    private string? uniqueID;

    private readonly Dictionary<string, List<Action<object>>> OnValueChanged = new();
    private readonly Dictionary<string, List<Action<int>>> OnIntValueChanged = new();
    private readonly Dictionary<string, List<Action<float>>> OnFloatValueChanged = new();

    private readonly Action<string>? saveFailed;

    /// <param name="open">Opens the store on first use (the data folder's, with the key from the settings).</param>
    /// <param name="saveFailed">Told the reason whenever the store under these preferences, opened or set, fails to save.</param>
    public Preferences(Func<PreferenceStore> open, Action<string>? saveFailed = null)
    {
        this.open = open;
        this.saveFailed = saveFailed;
    }

    /// <summary>The store under the caches, opened on first use. Tests may set another.</summary>
    public PreferenceStore Store
    {
        get => store ??= Listen(open());
        set
        {
            if (store != null && saveFailed != null) store.SaveFailed -= saveFailed;
            store = Listen(value);
            ClearCache();
            uniqueID = null;
        }
    }

    private PreferenceStore Listen(PreferenceStore opened)
    {
        if (saveFailed != null) opened.SaveFailed += saveFailed;
        return opened;
    }

    // ---- booleans (stored as the integer 1 or 0) ----

    public bool GetBool(string key) => GetBool(key, false);

    public bool GetBool(string key, bool defaultValue)
    {
        if (boolCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetInt(key, defaultValue ? 1 : 0) == 1;
        boolCache[key] = value;
        return value;
    }

    public void SetBool(string key, bool value)
    {
        Store.SetInt(key, value ? 1 : 0);
        boolCache[key] = value;
        Notify(key, value);
    }

    // ---- 32-bit integers ----

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        if (intCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetInt(key, defaultValue);
        intCache[key] = value;
        return value;
    }

    public void SetInt(string key, int value)
    {
        Store.SetInt(key, value);
        intCache[key] = value;
        Notify(key, value);
        if (OnIntValueChanged.TryGetValue(key, out var list) && list.Count > 0)
            foreach (var handler in list.ToArray()) handler(value);
    }

    // ---- 64-bit integers (stored as decimal text) ----

    public long GetLong(string key) => GetLong(key, 0);

    public long GetLong(string key, long defaultValue)
    {
        if (longCache.TryGetValue(key, out var cached)) return cached;
        var text = Store.GetString(key, defaultValue.ToString(CultureInfo.InvariantCulture));
        // A text that is not a number (never written by this facade) reads as the default.
        var value = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
        longCache[key] = value;
        return value;
    }

    public void SetLong(string key, long value)
    {
        Store.SetLong(key, value);
        longCache[key] = value;
        Notify(key, value);
    }

    // ---- texts ----

    public string? GetString(string key) => GetString(key, "");

    public string? GetString(string key, string? defaultValue)
    {
        if (stringCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetString(key, defaultValue);
        stringCache[key] = value;
        return value;
    }

    public void SetString(string key, string value)
    {
        Store.SetString(key, value);
        stringCache[key] = value;
        Notify(key, value);
    }

    // ---- floats ----

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        if (floatCache.TryGetValue(key, out var cached)) return cached;
        var value = Store.GetFloat(key, defaultValue);
        floatCache[key] = value;
        return value;
    }

    public void SetFloat(string key, float value)
    {
        Store.SetFloat(key, value);
        floatCache[key] = value;
        Notify(key, value);
        if (OnFloatValueChanged.TryGetValue(key, out var list) && list.Count > 0)
            foreach (var handler in list.ToArray()) handler(value);
    }

    // ---- doubles (stored as round-trip text) ----

    public double GetDouble(string key) => GetDouble(key, 0.0);

    public double GetDouble(string key, double defaultValue)
    {
        if (doubleCache.TryGetValue(key, out var cached)) return cached;
        var text = Store.GetString(key, defaultValue.ToString("R", CultureInfo.InvariantCulture));
        var value = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
        doubleCache[key] = value;
        return value;
    }

    public void SetDouble(string key, double value)
    {
        Store.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));
        doubleCache[key] = value;
        Notify(key, value);
    }

    // ---- cache control ----

    /// <summary>Forgets the cached value of <paramref name="key"/> and reads it again from the store.</summary>
    public void Invalidate(string key)
    {
        if (boolCache.Remove(key)) GetBool(key);
        if (intCache.Remove(key)) GetInt(key);
        if (longCache.Remove(key)) GetLong(key);
        if (stringCache.Remove(key)) GetString(key);
        if (floatCache.Remove(key)) GetFloat(key);
        if (doubleCache.Remove(key)) GetDouble(key);
    }

    public void ClearCache()
    {
        boolCache.Clear();
        intCache.Clear();
        longCache.Clear();
        stringCache.Clear();
        floatCache.Clear();
        doubleCache.Clear();
    }

    /// <summary>Forgets every preference, on disk too.</summary>
    public void Reset()
    {
        ClearCache();
        Store.DeleteAll();
        Store.Flush();
        uniqueID = null;
    }

    public bool Flush() => Store.Flush();

    /// <summary>Whether the store has been opened (without opening it).</summary>
    public bool IsOpen => store != null;

    // ---- device identifier ----

    public string GetUniqueID()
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

    public void AddValueChangedHandler(string key, Action<object> handler) => Add(OnValueChanged, key, handler);
    public void RemoveValueChangedHandler(string key, Action<object> handler) => Remove(OnValueChanged, key, handler);
    public void SetValueChangedHandler(string key, Action<object> handler) => Set(OnValueChanged, key, handler);

    public void AddIntValueChangedHandler(string key, Action<int> handler) => Add(OnIntValueChanged, key, handler);
    public void RemoveIntValueChangedHandler(string key, Action<int> handler) => Remove(OnIntValueChanged, key, handler);
    public void SetIntValueChangedHandler(string key, Action<int> handler) => Set(OnIntValueChanged, key, handler);

    public void AddFloatValueChangedHandler(string key, Action<float> handler) => Add(OnFloatValueChanged, key, handler);
    public void RemoveFloatValueChangedHandler(string key, Action<float> handler) => Remove(OnFloatValueChanged, key, handler);
    public void SetFloatValueChangedHandler(string key, Action<float> handler) => Set(OnFloatValueChanged, key, handler);

    /// <summary>Drops every registered handler.</summary>
    public void ClearHandlers()
    {
        OnValueChanged.Clear();
        OnIntValueChanged.Clear();
        OnFloatValueChanged.Clear();
    }

    private void Notify(string key, object boxed)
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
