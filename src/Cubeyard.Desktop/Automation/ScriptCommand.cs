namespace Cubeyard.Desktop.Automation;

public enum ScriptVerb { Wait, Press, Hold, Release, Axis, Click, Type, Screenshot, Quit, PadPress, PadHold, PadRelease, PadAxis }

/// <summary>
/// One line of an automation script. <see cref="name"/> is the button, axis, object name, text or
/// path the verb acts on; <see cref="number"/> the axis value or the length of a wait, counted in
/// frames unless <see cref="inSeconds"/>.
/// </summary>
public readonly record struct ScriptCommand(ScriptVerb verb, string name, float number, bool inSeconds, int line);
