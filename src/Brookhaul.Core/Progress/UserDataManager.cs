/*
 * Gives static access to preferences while keeping no state of its own. Each member reads Run,
 * which looks up the current run again, and passes its arguments on unchanged. What a call reads
 * or changes therefore depends on which run is current at that moment, not on when the caller was
 * set up. The indexed key wrappers nested in this class end in the same typed getters and setters,
 * so they follow the current run too.
 */
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Typed preferences, reached statically: every call goes to the current run's <see cref="Preferences"/>
/// (<see cref="RunContext.Preferences"/>), which holds the store, the read caches and the handler lists.
/// </summary>
public static partial class UserDataManager
{
    /// <summary>
    /// Repeated here so callers need not name Preferences. As a constant it is compiled into the
    /// assemblies that use it, so they must be rebuilt when the value changes.
    /// </summary>
    public const string UniqueIdKey = Preferences.UniqueIdKey;

    /// <summary>
    /// Evaluated on each access and not kept in a field; a stored reference would go on serving an
    /// earlier run after the current one changed.
    /// </summary>
    private static Preferences Run => RunContext.Current.Preferences;

    /// <summary>The current run's store, opened on first use.</summary>
    public static PreferenceStore Store
    {
        get => Run.Store;
        set => Run.Store = value;
    }

    /// <summary>
    /// The overloads without a default leave that choice to Preferences, so a fallback value is
    /// changed there and not here.
    /// </summary>
    public static bool GetBool(string key) => Run.GetBool(key);
    public static bool GetBool(string key, bool defaultValue) => Run.GetBool(key, defaultValue);
    public static void SetBool(string key, bool value) => Run.SetBool(key, value);

    public static int GetInt(string key) => Run.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Run.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Run.SetInt(key, value);

    public static long GetLong(string key) => Run.GetLong(key);
    public static long GetLong(string key, long defaultValue) => Run.GetLong(key, defaultValue);
    public static void SetLong(string key, long value) => Run.SetLong(key, value);

    /// <summary>
    /// Unlike the numeric and boolean getters this one can return null, even when a default is
    /// passed, since the default may itself be null.
    /// </summary>
    public static string? GetString(string key) => Run.GetString(key);
    public static string? GetString(string key, string? defaultValue) => Run.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Run.SetString(key, value);

    public static float GetFloat(string key) => Run.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Run.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Run.SetFloat(key, value);

    public static double GetDouble(string key) => Run.GetDouble(key);
    public static double GetDouble(string key, double defaultValue) => Run.GetDouble(key, defaultValue);
    public static void SetDouble(string key, double value) => Run.SetDouble(key, value);

    public static void Invalidate(string key) => Run.Invalidate(key);
    public static void ClearCache() => Run.ClearCache();
    public static void Reset() => Run.Reset();
    public static bool Flush() => Run.Flush();
    public static string GetUniqueID() => Run.GetUniqueID();

    /// <summary>
    /// A handler is registered with the run that is current now. To remove it, call the remove
    /// method while that same run is current and pass an equal delegate.
    /// </summary>
    public static void AddValueChangedHandler(string key, Action<object> handler) => Run.AddValueChangedHandler(key, handler);
    public static void RemoveValueChangedHandler(string key, Action<object> handler) => Run.RemoveValueChangedHandler(key, handler);
    public static void SetValueChangedHandler(string key, Action<object> handler) => Run.SetValueChangedHandler(key, handler);

    public static void AddIntValueChangedHandler(string key, Action<int> handler) => Run.AddIntValueChangedHandler(key, handler);
    public static void RemoveIntValueChangedHandler(string key, Action<int> handler) => Run.RemoveIntValueChangedHandler(key, handler);
    public static void SetIntValueChangedHandler(string key, Action<int> handler) => Run.SetIntValueChangedHandler(key, handler);

    public static void AddFloatValueChangedHandler(string key, Action<float> handler) => Run.AddFloatValueChangedHandler(key, handler);
    public static void RemoveFloatValueChangedHandler(string key, Action<float> handler) => Run.RemoveFloatValueChangedHandler(key, handler);
    /// <summary>
    /// Reaches the same method as SetFloatValueChangedHandler, so the two spellings are
    /// interchangeable for callers.
    /// </summary>
    public static void SetFlaotValueChangedHandler(string key, Action<float> handler) => Run.SetFloatValueChangedHandler(key, handler);
    public static void SetFloatValueChangedHandler(string key, Action<float> handler) => Run.SetFloatValueChangedHandler(key, handler);

    /// <summary>Drops every registered handler of the current run.</summary>
    public static void ClearHandlers() => Run.ClearHandlers();
}
