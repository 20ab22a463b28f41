namespace Cubeyard.Engine.Networking;

/// <summary>Who a remote call reaches.</summary>
public enum RpcTarget
{
    /// <summary>Every client; the sender runs it at once.</summary>
    All,
    /// <summary>Every client but the sender.</summary>
    Others,
    /// <summary>The master client only (at once, when the sender is the master).</summary>
    MasterClient,
    /// <summary>As <see cref="All"/>, and replayed to clients that join later.</summary>
    AllBuffered,
    /// <summary>Every client, the sender included, in the order the service received the calls.</summary>
    AllViaServer,
    /// <summary>As <see cref="AllViaServer"/>, and replayed to clients that join later.</summary>
    AllBufferedViaServer,
    /// <summary>As <see cref="Others"/>, and replayed to clients that join later.</summary>
    OthersBuffered,
}
