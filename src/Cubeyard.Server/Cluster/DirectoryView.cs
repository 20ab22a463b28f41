using Cubeyard.Net.Messages;

namespace Cubeyard.Server.Cluster;

/// <summary>A live node as the directory last read it: where clients reach it, and its players and rooms per game version.</summary>
public sealed record DirectoryNode(string Id, string Host, int Port, int Players, IReadOnlyDictionary<string, (int players, int rooms)> Versions);

/// <summary>A room of the directory: the node that hosts it, and its list entry.</summary>
public sealed record DirectoryRoom(string Node, RoomListEntry Entry);

/// <summary>What the directory held at one read: every live node, and each game version's rooms in the order they were created. Never changed once made.</summary>
public sealed class DirectoryView
{
    public static readonly DirectoryView Empty = new(new Dictionary<string, DirectoryNode>(), new Dictionary<string, IReadOnlyList<DirectoryRoom>>());

    public DirectoryView(IReadOnlyDictionary<string, DirectoryNode> nodes, IReadOnlyDictionary<string, IReadOnlyList<DirectoryRoom>> rooms)
    {
        Nodes = nodes;
        Rooms = rooms;
    }

    public IReadOnlyDictionary<string, DirectoryNode> Nodes { get; }

    public IReadOnlyDictionary<string, IReadOnlyList<DirectoryRoom>> Rooms { get; }
}

/// <summary>What a node tells the directory about itself: its players, and each version's players and rooms (hidden ones too, so they can be joined by name).</summary>
internal sealed record NodeReport(int Players, IReadOnlyDictionary<string, (int players, IReadOnlyList<RoomListEntry> rooms)> Versions);
