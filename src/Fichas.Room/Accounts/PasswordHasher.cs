using System.Security.Cryptography;
using System.Text;

namespace Fichas.Room.Accounts;

/// <summary>A salted PBKDF2 hash of a password, as the accounts table keeps it. No password is ever stored.</summary>
internal sealed record PasswordHash(byte[] Hash, byte[] Salt, int Iterations);

/// <summary>PBKDF2 with SHA-256, a random 16-byte salt per password and a 32-byte result.</summary>
internal static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static PasswordHash Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Derive(password, salt, iterations), salt, iterations);
    }

    public static bool Verify(string password, PasswordHash stored)
    {
        var candidate = Derive(password, stored.Salt, stored.Iterations);
        return CryptographicOperations.FixedTimeEquals(candidate, stored.Hash);
    }

    /// <summary>
    /// Spends the same work as a real check, for a login that does not exist, so that the answer time
    /// does not tell which logins exist.
    /// </summary>
    public static void VerifyNothing(string password, int iterations)
    {
        Derive(password, DummySalt, iterations);
    }

    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(SaltBytes);

    private static byte[] Derive(string password, byte[] salt, int iterations)
    {
        var bytes = Encoding.UTF8.GetBytes(password);
        try
        {
            return Rfc2898DeriveBytes.Pbkdf2(bytes, salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(bytes);
        }
    }
}
