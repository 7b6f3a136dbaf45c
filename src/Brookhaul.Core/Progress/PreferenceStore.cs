using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brookhaul.Core;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// The encrypted key/value store under the typed preferences: one file in the data folder holding every
/// key with its stored form (see <see cref="PreferenceCipher"/>), checked as a whole on load. Writes stay
/// in memory until <see cref="Flush"/>, which writes a new file beside the old one, syncs it and renames it
/// over; the previous good file is kept as a backup. A damaged file is set aside, never overwritten, and
/// the backup (or else an empty store) is used instead.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.dat";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad-";

    public enum Source { Fresh, Main, Backup, Defaults, Unkeyed }

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("BHPREFS1\n");
    private const int MaxFileBytes = 32 * 1024 * 1024;

    private readonly object gate = new();
    private readonly PreferenceCipher cipher;
    private readonly bool canSave;
    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    private byte[]? lastGoodFile;
    private bool dirty;
    private bool warnedUnkeyed;

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string TempPath => FilePath + TempSuffix;

    /// <summary>Raised with a short reason (see <see cref="SaveFailure"/>) when <see cref="Flush"/> cannot write the file.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Where the values came from when the store opened.</summary>
    public Source LoadedFrom { get; private set; }

    /// <param name="key">The application-wide key; null keeps everything in memory and never touches the file.</param>
    public PreferenceStore(string folder, byte[]? key)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        canSave = key != null;
        cipher = new PreferenceCipher(key ?? RandomNumberGenerator.GetBytes(PreferenceKeySetting.KeyBytes));
        if (canSave)
        {
            DeleteLeftovers();
            Load();
        }
        else LoadedFrom = Source.Unkeyed;
    }

    /// <summary>
    /// A save cut short by a crash leaves its temporary files behind; nothing reads them, and no save of this
    /// run has begun yet, so they go.
    /// </summary>
    private void DeleteLeftovers()
    {
        DurableFile.DeleteQuietly(TempPath);
        DurableFile.DeleteQuietly(BackupPath + TempSuffix);
    }

    /// <summary>The store of a data folder, with the key from the settings.</summary>
    public static PreferenceStore Open(string folder) => new(folder, PreferenceKeySetting.Resolve(folder));

    // ---- typed operations -------------------------------------------------------------------------

    public void SetInt(string key, int value) => Put(key, cipher.SealInt(value));
    public void SetFloat(string key, float value) => Put(key, cipher.SealFloat(value));
    public void SetString(string key, string value) => Put(key, cipher.SealText(value ?? ""));

    /// <summary>64-bit integers are kept as their decimal text, so reading the key as text yields it.</summary>
    public void SetLong(string key, long value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int defaultValue = 0) =>
        TryOpen(key, PreferenceCipher.Kind.Int, out var p) && p.Length == 4 ? BinaryPrimitives.ReadInt32LittleEndian(p) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryOpen(key, PreferenceCipher.Kind.Float, out var p) && p.Length == 4 ? BinaryPrimitives.ReadSingleLittleEndian(p) : defaultValue;

    public string? GetString(string key, string? defaultValue = "") =>
        TryOpen(key, PreferenceCipher.Kind.Text, out var p) ? Encoding.UTF8.GetString(p) : defaultValue;

    public bool HasKey(string key)
    {
        lock (gate) return entries.ContainsKey(key);
    }

    /// <summary>The stored form exactly as kept; empty when the key is absent.</summary>
    public string GetRaw(string key)
    {
        lock (gate) return entries.TryGetValue(key, out var raw) ? raw : "";
    }

    /// <summary>
    /// Puts a stored form taken from <see cref="GetRaw"/> of any installation. A form that does not open
    /// under our key is refused (false, logged) so it can never poison the file.
    /// </summary>
    public bool SetRaw(string key, string raw)
    {
        if (!cipher.TryOpen(raw, out _, out _))
        {
            Log.Warning($"Preference store: stored form for \"{key}\" does not authenticate; ignored");
            return false;
        }
        Put(key, raw);
        return true;
    }

    public void DeleteKey(string key)
    {
        lock (gate) dirty |= entries.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            dirty |= entries.Count > 0;
            entries.Clear();
        }
    }

    public IReadOnlyList<string> Keys
    {
        get { lock (gate) return [.. entries.Keys]; }
    }

    private void Put(string key, string raw)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            entries[key] = raw;
            dirty = true;
        }
    }

    private bool TryOpen(string key, PreferenceCipher.Kind want, out byte[] payload)
    {
        payload = [];
        string? raw;
        lock (gate)
            if (!entries.TryGetValue(key, out raw)) return false;
        return cipher.TryOpen(raw, out var kind, out payload) && kind == want;
    }

    // ---- file -------------------------------------------------------------------------------------

    /// <summary>Writes the store to disk if anything changed. False (logged) when the disk refused it.</summary>
    public bool Flush()
    {
        if (!canSave)
        {
            if (!warnedUnkeyed) Log.Warning("Preference store has no key; nothing is saved this run");
            warnedUnkeyed = true;
            return false;
        }
        string reason;
        lock (gate)
        {
            if (!dirty && lastGoodFile != null && File.Exists(FilePath)) return true;
            var bytes = Encode();
            try
            {
                // The backup is rewritten from what we know was good, never copied from a file on disk
                // that may have been damaged since. Each file is replaced whole, so a save cut short leaves
                // the main file as it was.
                if (lastGoodFile != null) DurableFile.Replace(BackupPath, lastGoodFile, BackupPath + TempSuffix);
                DurableFile.Replace(FilePath, bytes, TempPath);
                lastGoodFile = bytes;
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preference store: saving {FileName} failed: {e.Message}");
                reason = SaveFailure.Reason(e, Path.GetDirectoryName(FilePath)!);
            }
        }
        // Outside the lock: whoever listens may touch the store.
        SaveFailed?.Invoke(reason);
        return false;
    }

    private byte[] Encode()
    {
        var body = JsonSerializer.SerializeToUtf8Bytes(entries);
        var mac = Encoding.ASCII.GetBytes(Convert.ToBase64String(cipher.FileMac(body)) + "\n");
        var file = new byte[Magic.Length + mac.Length + body.Length];
        Magic.CopyTo(file, 0);
        mac.CopyTo(file, Magic.Length);
        body.CopyTo(file, Magic.Length + mac.Length);
        return file;
    }

    private void Load()
    {
        var mainExists = File.Exists(FilePath);
        var backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists)
        {
            LoadedFrom = Source.Fresh;
            return;
        }
        var why = "";
        if (mainExists && TryReadFile(FilePath, out var mainEntries, out var mainBytes, out why))
        {
            Adopt(mainEntries, mainBytes);
            LoadedFrom = Source.Main;
            return;
        }
        if (mainExists)
        {
            Log.Warning($"Preference store: {FileName} is damaged ({why}); trying the backup");
            SetAside(FilePath);
        }
        if (backupExists && TryReadFile(BackupPath, out var backupEntries, out var backupBytes, out why))
        {
            Adopt(backupEntries, backupBytes);
            LoadedFrom = Source.Backup;
            dirty = true; // put a good main file back at the next flush
            Log.Warning($"Preference store: restored from {FileName}{BackupSuffix}");
            return;
        }
        if (backupExists)
        {
            Log.Warning($"Preference store: {FileName}{BackupSuffix} is damaged too ({why})");
            SetAside(BackupPath);
        }
        LoadedFrom = Source.Defaults;
        Log.Warning("Preference store: starting from defaults");
    }

    private void Adopt(Dictionary<string, string> loaded, byte[] bytes)
    {
        foreach (var (k, v) in loaded) entries[k] = v;
        lastGoodFile = bytes;
    }

    private bool TryReadFile(string path, out Dictionary<string, string> loaded, out byte[] bytes, out string why)
    {
        loaded = [];
        bytes = [];
        try
        {
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e is RefusedFileException ? e.Message : e.GetType().Name;
            return false;
        }
        if (bytes.Length == 0) { why = "empty"; return false; }
        if (!bytes.AsSpan().StartsWith(Magic)) { why = "not a preference file"; return false; }
        var rest = bytes.AsSpan(Magic.Length);
        var newline = rest.IndexOf((byte)'\n');
        if (newline < 0) { why = "truncated"; return false; }
        var macBuffer = new byte[64];
        if (!Convert.TryFromBase64String(Encoding.ASCII.GetString(rest[..newline]), macBuffer, out var macLength) || macLength != 32)
        {
            why = "bad check value";
            return false;
        }
        var body = rest[(newline + 1)..];
        if (!CryptographicOperations.FixedTimeEquals(macBuffer.AsSpan(0, 32), cipher.FileMac(body)))
        {
            why = "check failed (damaged, truncated or written with another key)";
            return false;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(body);
            if (parsed == null) { why = "no entries"; return false; }
            foreach (var (k, v) in parsed)
                if (k != null && v != null) loaded[k] = v;
        }
        catch (JsonException)
        {
            why = "unreadable entries";
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>Keeps a damaged file for inspection under a new name, so nothing overwrites it.</summary>
    private static void SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + BadSuffix + stamp;
        for (var n = 1; File.Exists(target); n++) target = path + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            Log.Warning($"Preference store: damaged file kept as {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference store: cannot set {Path.GetFileName(path)} aside: {e.Message}");
        }
    }

    public void Dispose() => cipher.Dispose();
}
