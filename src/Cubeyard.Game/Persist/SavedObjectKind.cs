namespace Cubeyard.Game.Persist;

/// <summary>What a saved element stands for, told from a word in its name.</summary>
public enum SavedObjectKind
{
    None,
    Block,
    Vehicle,
    Mechanism,
}
