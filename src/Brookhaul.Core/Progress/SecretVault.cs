using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Where the game keeps what proves who the player is on the server (the device secret, a sign-in token):
/// never in the preference store, whose key every installation shares so that stored forms can travel.
/// </summary>
public interface ISecretVault
{
    /// <summary>Where the secrets are kept, in words for the log (never a value).</summary>
    string Where { get; }

    string? Get(string name);

    /// <summary>False (logged) when it could not be kept.</summary>
    bool Set(string name, string value);

    void Delete(string name);
}

/// <summary>Chooses the vault of an installation: the desktop's own secret service when it has one, else a file of its own.</summary>
public static class SecretVault
{
    public static ISecretVault Open(string dataFolder) =>
        DesktopSecretVault.TryOpen(dataFolder) ?? (ISecretVault)new FileSecretVault(dataFolder);
}

/// <summary>
/// Secrets in a file of the data folder, sealed (AES-GCM) under a key made for this installation alone and
/// kept in a file beside it; both files can be read by the player's user only.
/// </summary>
public sealed class FileSecretVault : ISecretVault
{
    public const string FileName = "secrets.dat";
    public const string KeyFileName = "secrets.key";
    private const int KeyBytes = 32;
    private const int MaxFileBytes = 256 * 1024;
    private const int NonceBytes = 12, TagBytes = 16;

    private readonly object gate = new();
    private readonly string folder;
    private Dictionary<string, string>? values;
    private byte[]? key;

    public FileSecretVault(string folder) => this.folder = Path.GetFullPath(folder);

    public string Where => "a file of this installation only the user can read";
    public string FilePath => Path.Combine(folder, FileName);
    public string KeyPath => Path.Combine(folder, KeyFileName);

    public string? Get(string name)
    {
        lock (gate) return Values().GetValueOrDefault(name);
    }

    public bool Set(string name, string value)
    {
        lock (gate)
        {
            var all = Values();
            if (all.TryGetValue(name, out var old) && old == value) return true;
            all[name] = value;
            return Save(all);
        }
    }

    public void Delete(string name)
    {
        lock (gate)
        {
            if (Values().Remove(name)) Save(values!);
        }
    }

    private Dictionary<string, string> Values()
    {
        if (values != null) return values;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(FilePath)) return values;
        try
        {
            var k = Key(make: false);
            if (k == null)
            {
                Log.Warning("secrets: the installation's key is missing; the kept secrets cannot be opened");
                return values;
            }
            OwnerOnly(FilePath);
            using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(FilePath, MaxFileBytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            using var aes = new AesGcm(k, TagBytes);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String || !TryOpen(aes, p.Name, p.Value.GetString()!, out var text))
                {
                    Log.Warning("secrets: a kept secret does not open under this installation's key; it is dropped");
                    continue;
                }
                values[p.Name] = text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("secrets: the kept secrets cannot be read (" + e.GetType().Name + "); starting without them");
        }
        return values;
    }

    private bool Save(Dictionary<string, string> all)
    {
        try
        {
            var k = Key(make: true)!;
            using var aes = new AesGcm(k, TagBytes);
            var sealedValues = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, text) in all) sealedValues[name] = Seal(aes, name, text);
            DurableFile.Replace(FilePath, JsonSerializer.SerializeToUtf8Bytes(sealedValues), ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error("secrets: saving the kept secrets failed: " + e.Message);
            return false;
        }
    }

    private byte[]? Key(bool make)
    {
        if (key != null) return key;
        if (File.Exists(KeyPath))
        {
            OwnerOnly(KeyPath);
            var text = Encoding.ASCII.GetString(SafeFile.ReadAllBytes(KeyPath, 1024)).Trim();
            var buffer = new byte[KeyBytes + 3];
            if (Convert.TryFromBase64String(text, buffer, out int n) && n == KeyBytes) return key = buffer[..KeyBytes];
            Log.Warning("secrets: the installation's key file is damaged");
            if (!make) return null;
        }
        if (!make) return null;
        var made = RandomNumberGenerator.GetBytes(KeyBytes);
        DurableFile.Replace(KeyPath, Encoding.ASCII.GetBytes(Convert.ToBase64String(made) + "\n"), ownerOnly: true);
        return key = made;
    }

    // A file copied in or made by an older version may be open to others: narrow it before trusting it.
    private static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode mine = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(path) & ~mine) != 0) File.SetUnixFileMode(path, mine);
    }

    private static string Seal(AesGcm aes, string name, string text)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var output = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = output.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceBytes + TagBytes), output.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(name));
        return Convert.ToBase64String(output);
    }

    private static bool TryOpen(AesGcm aes, string name, string stored, out string text)
    {
        text = "";
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(stored);
        }
        catch (FormatException)
        {
            return false;
        }
        if (bytes.Length < NonceBytes + TagBytes) return false;
        var plain = new byte[bytes.Length - NonceBytes - TagBytes];
        try
        {
            aes.Decrypt(bytes.AsSpan(0, NonceBytes), bytes.AsSpan(NonceBytes + TagBytes), bytes.AsSpan(NonceBytes, TagBytes), plain, Encoding.UTF8.GetBytes(name));
        }
        catch (CryptographicException)
        {
            return false;
        }
        text = Encoding.UTF8.GetString(plain);
        return true;
    }
}
