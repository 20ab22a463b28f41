using System.Security.Cryptography;
using Cubeyard.Net.Codec;

namespace Cubeyard.Server;

/// <summary>A room password kept as a salted PBKDF2 hash; checks compare in constant time.</summary>
internal sealed class PasswordHash
{
    private const int Iterations = 10_000;
    private const int SaltBytes = 16, HashBytes = 32;
    private readonly byte[] salt;
    private readonly byte[] hash;

    public PasswordHash(string password)
    {
        salt = RandomNumberGenerator.GetBytes(SaltBytes);
        hash = Derive(password);
    }

    private PasswordHash(byte[] salt, byte[] hash)
    {
        this.salt = salt;
        this.hash = hash;
    }

    public bool Matches(string? attempt) => attempt is not null && CryptographicOperations.FixedTimeEquals(hash, Derive(attempt));

    private byte[] Derive(string password) => Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>The salt and the hash, as a stopping service writes its rooms down: the password itself is never kept.</summary>
    public void Write(NetWriter w)
    {
        w.WriteBlob(salt);
        w.WriteBlob(hash);
    }

    public static PasswordHash Read(NetReader r)
    {
        byte[] salt = r.ReadBlob(SaltBytes), hash = r.ReadBlob(HashBytes);
        if (salt.Length != SaltBytes || hash.Length != HashBytes) throw new ProtocolException("A password hash has the wrong length.");
        return new PasswordHash(salt, hash);
    }
}
