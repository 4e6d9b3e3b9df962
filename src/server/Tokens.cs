using System.Security.Cryptography;
using System.Text;

namespace Kessi.Server;

/// <summary>
/// A player's bearer token is "k1.ID.SECRET": a random account id (128 bits, hex) and a random secret
/// (256 bits, base64url). The server keeps only a salted hash of the secret, so a copy of its store
/// signs nobody in.
/// </summary>
public static class Tokens
{
    const string Prefix = "k1.";
    const int IdBytes = 16, SecretBytes = 32, SaltBytes = 16;

    public static (string Id, string Secret, string Token) Create()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));
        string secret = Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));
        return (id, secret, Prefix + id + "." + secret);
    }

    public static (string Salt, string Hash) HashSecret(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Convert.ToHexStringLower(salt), Convert.ToHexStringLower(Hash(salt, secret)));
    }

    static byte[] Hash(byte[] salt, string secret)
    {
        // the secret is 256 random bits: a slow hash would add nothing against guessing it
        var input = new byte[salt.Length + Encoding.ASCII.GetByteCount(secret)];
        salt.CopyTo(input, 0);
        Encoding.ASCII.GetBytes(secret, 0, secret.Length, input, salt.Length);
        return SHA256.HashData(input);
    }

    /// <summary>The parts of a well-formed token, or false.</summary>
    public static bool TryParse(string? token, out string id, out string secret)
    {
        id = secret = "";
        if (token == null || token.Length != Prefix.Length + IdBytes * 2 + 1 + 43 || !token.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var rest = token.AsSpan(Prefix.Length);
        if (rest[IdBytes * 2] != '.') return false;
        var idPart = rest[..(IdBytes * 2)];
        var secretPart = rest[(IdBytes * 2 + 1)..];
        foreach (char ch in idPart) if (!char.IsAsciiHexDigitLower(ch) && !char.IsAsciiDigit(ch)) return false;
        foreach (char ch in secretPart) if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        id = idPart.ToString();
        secret = secretPart.ToString();
        return true;
    }

    public static bool Matches(string secret, string saltHex, string hashHex)
    {
        byte[] salt, expected;
        try { salt = Convert.FromHexString(saltHex); expected = Convert.FromHexString(hashHex); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(Hash(salt, secret), expected);
    }

    /// <summary>A random secret for the web (a one-time link, a browser's session) and the hash the store keeps of it.</summary>
    public static (string Secret, string Hash) WebSecret()
    {
        string secret = Base64Url(RandomNumberGenerator.GetBytes(SecretBytes));
        return (secret, WebHash(secret));
    }

    /// <summary>Unsalted: the secret is 256 random bits and is looked up by its hash.</summary>
    public static string WebHash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(secret)));

    public static bool IsWebSecret(string? s)
    {
        if (s is not { Length: 43 }) return false;
        foreach (char ch in s) if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        return true;
    }

    static string Base64Url(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
