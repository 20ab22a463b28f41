namespace Cubeyard.Server;

/// <summary>A buffered remote call kept for late joiners.</summary>
internal sealed class CallRecord
{
    public long seq;
    public int index;
    public int viewId;
    public int sender;
    public string method = "";
    public byte[] args = Array.Empty<byte>();
    public int serverTime;
    /// <summary>What it counts toward the cache's byte bounds.</summary>
    public int bytes;
    /// <summary>The sender did not run the call itself, so a replay to the sender's own connection must include it.</summary>
    public bool viaServer;
}
