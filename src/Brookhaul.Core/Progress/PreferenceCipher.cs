using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Brookhaul.Core.Rules;

namespace Brookhaul.Core.Progress;

/// <summary>
/// Turns one preference value into its stored form and back: AES-GCM under the application-wide key with a
/// fresh nonce each time, written as base64 of version, nonce, tag and cipher text. The plain text carries
/// a type mark so an integer never reads back as a text. The key name is deliberately not bound in, so a
/// stored form can move to another key (the cloud merge goes through a scratch key).
/// </summary>
public sealed class PreferenceCipher : IDisposable
{
    public enum Kind : byte { Int = (byte)'I', Float = (byte)'F', Text = (byte)'S' }

    /// <summary>The longest stored form that is opened; longer ones are refused on read and so never written.</summary>
    public const int MaxStoredLength = 16 * 1024 * 1024;

    private const byte Version = 1;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 1 + NonceSize + TagSize;
    private static readonly byte[] ValueContext = Encoding.ASCII.GetBytes("brookhaul preference value v1");
    private static readonly byte[] FileContext = Encoding.ASCII.GetBytes("brookhaul preference file v1");

    private readonly AesGcm aes;
    private readonly byte[] fileMacKey;

    public PreferenceCipher(byte[] key)
    {
        if (key.Length != PreferenceKeySetting.KeyBytes)
            throw new ArgumentException($"the preference key must be {PreferenceKeySetting.KeyBytes} bytes", nameof(key));
        // Separate keys for values and for the whole-file check, both drawn from the one setting.
        var valueKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: ValueContext);
        fileMacKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, info: FileContext);
        aes = new AesGcm(valueKey, TagSize);
    }

    public string Seal(Kind kind, ReadOnlySpan<byte> payload)
    {
        var plain = new byte[1 + payload.Length];
        plain[0] = (byte)kind;
        payload.CopyTo(plain.AsSpan(1));
        var sealedForm = new byte[HeaderSize + plain.Length];
        sealedForm[0] = Version;
        var nonce = sealedForm.AsSpan(1, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, sealedForm.AsSpan(HeaderSize), sealedForm.AsSpan(1 + NonceSize, TagSize), ValueContext);
        return Convert.ToBase64String(sealedForm);
    }

    /// <summary>Opens a stored form; false when it is not one of ours or fails to authenticate.</summary>
    public bool TryOpen(string stored, out Kind kind, out byte[] payload)
    {
        kind = default;
        payload = [];
        if (string.IsNullOrEmpty(stored) || stored.Length > MaxStoredLength) return false;
        var bytes = new byte[stored.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(stored, bytes, out var length)) return false;
        if (length < HeaderSize + 1 || bytes[0] != Version) return false;
        var plain = new byte[length - HeaderSize];
        try
        {
            aes.Decrypt(bytes.AsSpan(1, NonceSize), bytes.AsSpan(HeaderSize, plain.Length),
                bytes.AsSpan(1 + NonceSize, TagSize), plain, ValueContext);
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        kind = (Kind)plain[0];
        if (kind is not (Kind.Int or Kind.Float or Kind.Text)) return false;
        payload = plain[1..];
        return true;
    }

    public string SealInt(int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return Seal(Kind.Int, b);
    }

    public string SealFloat(float value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(b, value);
        return Seal(Kind.Float, b);
    }

    public string SealText(string value) => Seal(Kind.Text, Encoding.UTF8.GetBytes(value));

    /// <summary>The whole-file check, so a file damaged anywhere (names included) is noticed.</summary>
    public byte[] FileMac(ReadOnlySpan<byte> body) => HMACSHA256.HashData(fileMacKey, body);

    public void Dispose() => aes.Dispose();
}
