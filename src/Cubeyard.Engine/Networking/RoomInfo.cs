/*
 * Holds one lobby entry as values fixed at construction: the properties have no setters, so a
 * changed room needs a new instance.
 */
using System.Collections.ObjectModel;

namespace Cubeyard.Engine.Networking;

/// <summary>A room as the lobby lists it. The password itself is never listed.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(string name, int playerCount, int maxPlayers, bool isOpen, bool isVisible, bool hasPassword, IDictionary<string, object?> properties)
    {
        Name = name;
        PlayerCount = playerCount;
        MaxPlayers = maxPlayers;
        IsOpen = isOpen;
        IsVisible = isVisible;
        HasPassword = hasPassword;
        // Wraps the given dictionary without copying it, so whoever passes it in must not change
        // it afterwards, or the change shows here too.
        CustomProperties = new ReadOnlyDictionary<string, object?>(properties);
    }

    public string Name { get; }
    public int PlayerCount { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    public bool IsVisible { get; }
    public bool HasPassword { get; }
    /// <summary>The room's lobby-listed properties only.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties { get; }

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}";
}
