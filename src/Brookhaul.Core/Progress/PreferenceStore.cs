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
/// the backup (or else an empty store) is used instead. A file under another valid key is not damage: the
/// shipped key is tried as well, and a store no known key opens is left exactly as it is and not saved over,
/// so setting the key back brings everything back.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "preferences.dat";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad-";
    /// <summary>Where a stored value that could not be read is kept when the key is written again.</summary>
    public const string UnreadableSuffix = ".unreadable";

    public enum Source { Fresh, Main, Backup, Defaults, Unkeyed, OtherKey }

    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("BHPREFS1\n");
    private const int MaxFileBytes = 32 * 1024 * 1024;

    private readonly object gate = new();
    // The configured key first, then the shipped one; the store works under whichever opened its file.
    private readonly List<PreferenceCipher> known = [];
    private PreferenceCipher cipher;
    private readonly bool canSave;
    private bool readOnly;
    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);
    private byte[]? lastGoodFile;
    private bool dirty;
    private bool warnedUnkeyed;
    // Keys whose stored value could not be read this run; written again, the old form is kept aside.
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);

    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;
    public string TempPath => FilePath + TempSuffix;

    /// <summary>Raised with a short reason (see <see cref="SaveFailure"/>) when <see cref="Flush"/> cannot write the file.</summary>
    public event Action<string>? SaveFailed;

    /// <summary>Where the values came from when the store opened.</summary>
    public Source LoadedFrom { get; private set; }

    /// <param name="key">The application-wide key; null keeps everything in memory and never touches the file.</param>
    /// <param name="shippedKey">The key a fresh install uses, tried when the configured one does not open the file.</param>
    public PreferenceStore(string folder, byte[]? key, byte[]? shippedKey = null)
    {
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        canSave = key != null;
        cipher = new PreferenceCipher(key ?? RandomNumberGenerator.GetBytes(PreferenceKeySetting.KeyBytes));
        known.Add(cipher);
        if (key != null && shippedKey != null && !shippedKey.AsSpan().SequenceEqual(key)) known.Add(new PreferenceCipher(shippedKey));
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
    public static PreferenceStore Open(string folder) => new(folder, PreferenceKeySetting.Resolve(folder), PreferenceKeySetting.Shipped());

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

    /// <summary>Whether a stored form from another installation opens under our key as a text record, without storing it.</summary>
    public bool CanOpenText(string raw) =>
        raw.Length > 0 && raw.Length <= PreferenceCipher.MaxStoredLength
        && cipher.TryOpen(raw, out var kind, out _) && kind == PreferenceCipher.Kind.Text;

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
        if (raw.Length > PreferenceCipher.MaxStoredLength)
        {
            // It could never be read back, and would push out what is stored now.
            Log.Error($"Preference store: value for \"{key}\" is over the read limit; not stored");
            return;
        }
        lock (gate)
        {
            if (unreadable.Remove(key) && entries.TryGetValue(key, out var old))
            {
                entries[key + UnreadableSuffix] = old;
                Log.Warning($"Preference store: unreadable stored value for \"{key}\" kept as \"{key}{UnreadableSuffix}\"");
            }
            entries[key] = raw;
            dirty = true;
        }
    }

    /// <summary>
    /// The payload of a stored value of the wanted kind. A value that is there but cannot be read is reported
    /// once and left as stored, so a later write of the key can keep it aside.
    /// </summary>
    private bool TryOpen(string key, PreferenceCipher.Kind want, out byte[] payload)
    {
        payload = [];
        string? raw;
        lock (gate)
            if (!entries.TryGetValue(key, out raw)) return false;
        var problem = raw.Length == 0 ? "is empty"
            : raw.Length > PreferenceCipher.MaxStoredLength ? "is over the read limit"
            : !cipher.TryOpen(raw, out var kind, out payload) ? "does not decipher"
            : kind != want || (want != PreferenceCipher.Kind.Text && payload.Length != 4) ? $"is not of type {want}"
            : null;
        if (problem == null) return true;
        payload = [];
        lock (gate)
            if (!unreadable.Add(key)) return false;
        Log.Warning($"Preference store: stored value for \"{key}\" {problem}; read as the default and kept as stored");
        return false;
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
        if (readOnly)
        {
            if (!warnedUnkeyed)
            {
                Log.Error($"Preference store: {FileName} was saved under another preference key; nothing is saved this run, so the file stays as it was. Set the key it was saved with back to get its progress");
                warnedUnkeyed = true;
                SaveFailed?.Invoke("the saved progress is under another preference key");
            }
            return false;
        }
        string reason;
        lock (gate)
        {
            if (!dirty && lastGoodFile != null && File.Exists(FilePath)) return true;
            var bytes = Encode();
            if (bytes.Length > MaxFileBytes)
            {
                // A file the next start would refuse to read must not replace a good one.
                Log.Error($"Preference store: saving {FileName} refused: it would be over the read limit of {MaxFileBytes} bytes");
                return false;
            }
            try
            {
                // The backup is rewritten from what we know was good, never copied from a file on disk
                // that may have been damaged since. Each file is replaced whole, so a save cut short leaves
                // the main file as it was.
                // Only the player may read the file: whoever can read it can try the application key on it.
                if (lastGoodFile != null) DurableFile.Replace(BackupPath, lastGoodFile, BackupPath + TempSuffix, ownerOnly: true);
                DurableFile.Replace(FilePath, bytes, TempPath, ownerOnly: true);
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
        // A folder where a file belongs would make every save fail at the rename; it goes aside like a damaged file.
        var obstacles = SetAsideFolder(FilePath) | SetAsideFolder(BackupPath);
        var mainExists = File.Exists(FilePath);
        var backupExists = File.Exists(BackupPath);
        if (!mainExists && !backupExists)
        {
            LoadedFrom = obstacles ? Source.Defaults : Source.Fresh;
            if (obstacles) Log.Warning("Preference store: starting from defaults");
            return;
        }
        Dictionary<string, string> mainEntries = [], backupEntries = [];
        byte[] mainBytes = [], backupBytes = [];
        string mainWhy = "", backupWhy = "";
        var mainRead = mainExists ? TryReadFile(FilePath, out mainEntries, out mainBytes, out mainWhy) : Verdict.Damaged;
        if (mainRead == Verdict.Read)
        {
            Adopt(mainEntries, mainBytes);
            LoadedFrom = Source.Main;
            return;
        }
        var backupRead = backupExists ? TryReadFile(BackupPath, out backupEntries, out backupBytes, out backupWhy) : Verdict.Damaged;
        if (backupRead != Verdict.Read && (mainRead == Verdict.OtherKey || backupRead == Verdict.OtherKey))
        {
            // Most likely the key setting changed, not the file: keep every file where it is and write nothing,
            // so the progress comes back with the right key.
            readOnly = true;
            LoadedFrom = Source.OtherKey;
            Log.Error($"Preference store: {FileName} does not open with the configured preference key (it was saved under another key); starting from defaults without saving");
            return;
        }
        if (mainExists)
        {
            Log.Warning($"Preference store: {FileName} is damaged ({mainWhy}); trying the backup");
            SetAside(FilePath);
        }
        if (backupRead == Verdict.Read)
        {
            Adopt(backupEntries, backupBytes);
            LoadedFrom = Source.Backup;
            dirty = true; // put a good main file back at the next flush
            Log.Warning($"Preference store: restored from {FileName}{BackupSuffix}");
            return;
        }
        if (backupExists)
        {
            Log.Warning($"Preference store: {FileName}{BackupSuffix} is damaged too ({backupWhy})");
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

    private enum Verdict { Read, Damaged, OtherKey }

    /// <summary>
    /// Reads a store file under the first known key whose check it passes, and then works under that key. A file
    /// that passes no check is damaged, unless it is whole but not one of its values opens under a known key:
    /// that is a file saved under another key.
    /// </summary>
    private Verdict TryReadFile(string path, out Dictionary<string, string> loaded, out byte[] bytes, out string why)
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
            return Verdict.Damaged;
        }
        if (bytes.Length == 0) { why = "empty"; return Verdict.Damaged; }
        if (!bytes.AsSpan().StartsWith(Magic)) { why = "not a preference file"; return Verdict.Damaged; }
        var rest = bytes.AsSpan(Magic.Length);
        var newline = rest.IndexOf((byte)'\n');
        if (newline < 0) { why = "truncated"; return Verdict.Damaged; }
        var macBuffer = new byte[64];
        if (!Convert.TryFromBase64String(Encoding.ASCII.GetString(rest[..newline]), macBuffer, out var macLength) || macLength != 32)
        {
            why = "bad check value";
            return Verdict.Damaged;
        }
        var body = rest[(newline + 1)..];
        PreferenceCipher? opener = null;
        foreach (var candidate in known)
            if (CryptographicOperations.FixedTimeEquals(macBuffer.AsSpan(0, 32), candidate.FileMac(body)))
            {
                opener = candidate;
                break;
            }
        if (!ParseEntries(body, loaded))
        {
            why = opener == null ? "check failed (damaged or truncated)" : "unreadable entries";
            return Verdict.Damaged;
        }
        if (opener == null)
        {
            if (loaded.Count > 0 && !loaded.Values.Any(v => known.Any(c => c.TryOpen(v, out _, out _))))
            {
                why = "saved under another key";
                return Verdict.OtherKey;
            }
            why = "check failed (damaged or truncated)";
            loaded.Clear();
            return Verdict.Damaged;
        }
        if (opener != cipher)
        {
            Log.Warning($"Preference store: {Path.GetFileName(path)} opens with the shipped preference key, not the configured one; it is kept under the shipped key");
            cipher = opener;
        }
        why = "";
        return Verdict.Read;
    }

    private static bool ParseEntries(ReadOnlySpan<byte> body, Dictionary<string, string> loaded)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(body);
            if (parsed == null) return false;
            foreach (var (k, v) in parsed)
                if (k != null && v != null) loaded[k] = v;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool SetAsideFolder(string path)
    {
        if (!Directory.Exists(path)) return false;
        Log.Warning($"Preference store: {Path.GetFileName(path)} is a directory, not a preference file");
        SetAside(path);
        return true;
    }

    /// <summary>Keeps a damaged file (or a folder in its place) for inspection under a new name, so nothing overwrites it.</summary>
    private static void SetAside(string path)
    {
        static bool Taken(string p) => File.Exists(p) || Directory.Exists(p);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = path + BadSuffix + stamp;
        for (var n = 1; Taken(target); n++) target = path + BadSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            Log.Warning($"Preference store: damaged file kept as {Path.GetFileName(target)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preference store: cannot set {Path.GetFileName(path)} aside: {e.Message}");
        }
    }

    public void Dispose()
    {
        foreach (var c in known) c.Dispose();
    }
}
