using System.Security.Cryptography;

namespace Cubeyard.Server;

/// <summary>A room password kept as a salted PBKDF2 hash; checks compare in constant time.</summary>
internal sealed class PasswordHash
{
    private const int Iterations = 10_000;
    private readonly byte[] salt = RandomNumberGenerator.GetBytes(16);
    private readonly byte[] hash;

    public PasswordHash(string password) { hash = Derive(password); }

    public bool Matches(string? attempt) => attempt is not null && CryptographicOperations.FixedTimeEquals(hash, Derive(attempt));

    private byte[] Derive(string password) => Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, 32);
}
