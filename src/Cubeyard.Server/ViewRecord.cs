using Cubeyard.Net.Codec;

namespace Cubeyard.Server;

/// <summary>A networked object of a room as the cache keeps it: enough to replay its instantiation with its current owner.</summary>
internal sealed class ViewRecord
{
    public long seq;
    public int index;
    public int viewId;
    public int creator;
    public int owner;
    public string path = "";
    /// <summary>What it counts toward the cache's byte bounds.</summary>
    public int bytes;
    public NetVector3 position;
    public NetQuaternion rotation;
    public byte group;
    public bool takeover;
    public bool roomObject;
    public byte[] data = ValueBlob.Empty;
    public int serverTime;
    /// <summary>The last stream values its controller sent, so an object an undo brings back comes back as it was.</summary>
    public byte[]? state;
    /// <summary>Buffered calls on this object, dropped with it.</summary>
    public List<CallRecord>? calls;
}
