using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Identity;

namespace SchoolServer.Security;

/// <summary>
/// Session ids, user numbers and password hashes. Session ids and user numbers come from the
/// cryptographic random source; passwords are kept only as salted PBKDF2 hashes and compared in
/// constant time (the platform password hasher does both).
/// </summary>
internal static class Secrets
{
    private static readonly PasswordHasher<object> s_hasher = new();
    private static readonly object s_nobody = new();
    // Checked when a login ID is unknown, so that a wrong ID costs as long as a wrong password.
    private static readonly Lazy<string> s_decoyHash = new(() => s_hasher.HashPassword(s_nobody, "decoy password"));

    /// <summary>A new session id: 128 random bits as 32 lower-case hex digits.</summary>
    public static string NewSessionId() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>A new user number: 128 random bits as 32 lower-case hex digits, not guessable from another.</summary>
    public static string NewUserNo() => RandomNumberGenerator.GetHexString(32, lowercase: true);

    /// <summary>What the database keeps of a session id: its SHA-256, so a copy of the file signs nobody in.</summary>
    public static byte[] SessionKey(string sessionId) => SHA256.HashData(Encoding.UTF8.GetBytes(sessionId));

    /// <summary>A salted hash of the password, in the hasher's self-describing format.</summary>
    public static string HashPassword(string password) => s_hasher.HashPassword(s_nobody, password);

    /// <summary>Checks a password; <paramref name="rehash"/> is true when the stored hash uses weaker old settings.</summary>
    public static bool VerifyPassword(string? storedHash, string password, out bool rehash)
    {
        var result = s_hasher.VerifyHashedPassword(s_nobody, storedHash ?? s_decoyHash.Value, password);
        rehash = result == PasswordVerificationResult.SuccessRehashNeeded;
        return storedHash is not null && result != PasswordVerificationResult.Failed;
    }
}
