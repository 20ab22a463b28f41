using System.Security.Cryptography;
using Cubeyard.Net.Codec;
using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Cluster;

/// <summary>
/// What a redirect hands the client for the node that hosts its room: the host node, the room, create or join,
/// and the player (version and nickname), with a random nonce, signed with HMAC-SHA256 under the cluster secret.
/// The signature makes it unforgeable; the nonce, kept in the directory for a few seconds and taken out by the
/// first use, makes it short-lived and single-use.
/// </summary>
internal sealed record JoinTicket(string Node, string Room, bool Create, string GameVersion, string Player, byte[] Nonce)
{
    private const byte Format = 1;
    private const int NonceBytes = 16, MacBytes = 32;

    public static JoinTicket Issue(string node, string room, bool create, string gameVersion, string player)
        => new(node, room, create, gameVersion, player, RandomNumberGenerator.GetBytes(NonceBytes));

    public string NonceKey => Convert.ToHexString(Nonce);

    public byte[] Sign(byte[] secret)
    {
        var w = new NetWriter(128);
        w.WriteByte(Format);
        w.WriteString(Node);
        w.WriteString(Room);
        w.WriteBool(Create);
        w.WriteString(GameVersion);
        w.WriteString(Player);
        w.WriteBytes(Nonce);
        byte[] body = w.ToArray();
        byte[] signed = new byte[body.Length + MacBytes];
        body.CopyTo(signed, 0);
        HMACSHA256.HashData(secret, body, signed.AsSpan(body.Length));
        return signed;
    }

    /// <summary>The ticket, when its signature holds under <paramref name="secret"/> and it reads whole; null for anything forged or malformed.</summary>
    public static JoinTicket? Verify(byte[] ticket, byte[] secret)
    {
        if (ticket.Length <= MacBytes + NonceBytes || ticket.Length > Redirect.MaxTicketBytes) return null;
        ReadOnlySpan<byte> body = ticket.AsSpan(0, ticket.Length - MacBytes);
        Span<byte> expected = stackalloc byte[MacBytes];
        HMACSHA256.HashData(secret, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, ticket.AsSpan(body.Length))) return null;
        try
        {
            var r = new NetReader(ticket, 0, body.Length);
            if (r.ReadByte() != Format) return null;
            var t = new JoinTicket(r.ReadString(), r.ReadString(), r.ReadBool(), r.ReadString(), r.ReadString(), ticket[(body.Length - NonceBytes)..body.Length]);
            return r.Remaining == NonceBytes ? t : null;
        }
        catch (ProtocolException) { return null; }
    }

    /// <summary>Whether it was issued for this node, this request and this player.</summary>
    public bool Fits(string node, string room, bool create, string gameVersion, string player)
        => Node == node && Room == room && Create == create && GameVersion == gameVersion && Player == player;
}
