/*
 * Hashes passwords with a fresh salt each time, checks them, and draws keys and typable passwords
 * from the cryptographic random generator.
 */
using System.Security.Cryptography;

namespace Orvantis.StandIn.Accounts;

/// <summary>Salted PBKDF2 hashes and random secrets.</summary>
public static class Passwords
{
    /// <summary>
    /// Check takes the count as an argument, so after a change here an older hash verifies only if
    /// its own count is passed in.
    /// </summary>
    public const int Iterations = 210_000;
    private const int SaltBytes = 16, HashBytes = 32;

    public static (string salt, string hash) Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return (Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>
    /// Derives the hash again from the stored salt and compares in constant time; salt or hash text
    /// that is not Base64 gives false.
    /// </summary>
    public static bool Check(string password, string salt, string hash, int iterations)
    {
        try
        {
            byte[] want = Convert.FromBase64String(hash);
            byte[] got = Rfc2898DeriveBytes.Pbkdf2(password, Convert.FromBase64String(salt), iterations, HashAlgorithmName.SHA256, want.Length);
            return CryptographicOperations.FixedTimeEquals(want, got);
        }
        catch (FormatException) { return false; }
    }

    /// <summary>32 random bytes as URL-safe text: session keys and letter tokens.</summary>
    public static string NewKey()
    {
        // 32 bytes make 44 Base64 characters with one '=' at the end, so the key has 43.
        return Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>A password a person can type: no look-alike letters.</summary>
    public static string NewPassword(int length = 14)
    {
        const string alphabet = "abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";
        return string.Create(length, 0, (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = alphabet[RandomNumberGenerator.GetInt32(alphabet.Length)];
        });
    }
}
