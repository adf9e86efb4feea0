using System.Security.Cryptography;
using System.Text;

namespace Brambleton.ConfigServer;

/// <summary>The console's admin password, kept only as a salted PBKDF2 hash.</summary>
public static class AdminPassword
{
    public const string Algorithm = "PBKDF2-HMAC-SHA256";

    /// <summary>As many rounds as a sign-in can afford (about a quarter of a second here).</summary>
    public const int Iterations = 600_000;

    public const int MinLength = 10;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>Why this password will not do; null when it will.</summary>
    public static string? Refusal(string? password) =>
        password is null || password.Length < MinLength ? $"The admin password needs at least {MinLength} characters" : null;

    public static void Set(ProjectStore store, string password)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Refusal(password) is { } why)
        {
            throw new ArgumentException(why, nameof(password));
        }

        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        store.SetAdminPassword(Algorithm, Iterations, salt, hash);
    }

    /// <summary>Whether <paramref name="password"/> is the stored one; false when none is set.</summary>
    public static bool Verify(ProjectStore store, string? password)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (password is null || store.AdminPassword() is not { } stored || stored.Algorithm != Algorithm)
        {
            return false;
        }

        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), stored.Salt, stored.Iterations, HashAlgorithmName.SHA256, stored.Hash.Length);
        return CryptographicOperations.FixedTimeEquals(hash, stored.Hash);
    }
}
