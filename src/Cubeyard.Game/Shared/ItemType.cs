namespace Cubeyard.Game.Shared;

/// <summary>The kind of a catalogue item. The numbers are stored in saves and must not change.</summary>
public enum ItemType
{
    Weapon = 0,
    Block = 1,
    Mechanism = 2,
    Other = 3,
    Vehicle = 4,
    Food = 5,
}
