using System.Security.Cryptography;
using System.Text;

namespace Brookhaul.Server.Http;

/// <summary>Random secrets and tokens, and the hashes they are stored as.</summary>
public static class Credentials
{
    /// <summary>32 random bytes as URL-safe base64 (43 characters).</summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// SHA-256 of a secret or token. They are 32 random bytes, so a fast hash suffices: nothing is left to
    /// guess that a slow one would protect.
    /// </summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));

    /// <summary>A new player id: 32 lower-case hexadecimal digits.</summary>
    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>A new shared-stage id: ten letters and digits.</summary>
    public static string NewMapId() => RandomNumberGenerator.GetString(IdAlphabet, 10);
}
