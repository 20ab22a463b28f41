namespace Cubeyard.Engine.UI;

/// <summary>The keys the UI reacts to (text arrives separately as typed characters).</summary>
public enum UiKey
{
    Backspace, Delete, Left, Right, Up, Down, Home, End, Enter, Escape, Tab,
    /// <summary>With Control: select all.</summary>
    A,
    /// <summary>With Control: copy.</summary>
    C,
    /// <summary>With Control: paste.</summary>
    V,
    /// <summary>With Control: cut.</summary>
    X,
}

[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    /// <summary>Control, or Command on a Mac.</summary>
    Control = 2,
    Alt = 4,
}
