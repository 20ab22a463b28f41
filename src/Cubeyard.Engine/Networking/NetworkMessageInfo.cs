namespace Cubeyard.Engine.Networking;

/// <summary>Where a remote call or stream update came from, and when the sender's service stamped it.</summary>
public readonly struct NetworkMessageInfo
{
    public NetworkMessageInfo(Player? sender, int timestamp, NetworkView? view)
    {
        Sender = sender;
        SentServerTimestamp = timestamp;
        networkView = view;
    }

    /// <summary>The sending player as the service stamped it; null for a player that has already left.</summary>
    public Player? Sender { get; }

    /// <summary>The room clock in milliseconds when the service relayed it.</summary>
    public int SentServerTimestamp { get; }

    /// <summary>The room clock in seconds, read as <see cref="Network.Time"/> is.</summary>
    public double SentServerTime => (uint)SentServerTimestamp / 1000.0;

    public NetworkView? networkView { get; }
}
