namespace Cubeyard.Game.Shared;

/// <summary>
/// Something the player does that a key or mouse button can be bound to: it holds the virtual button
/// <see cref="button"/>, or, when <see cref="axis"/> is set, pushes that axis to <see cref="direction"/>.
/// <see cref="name"/> is its key in the settings store ("Keys." + name); <see cref="defaults"/> are the
/// bindings it has until the player changes them (at most two).
/// </summary>
public sealed record InputAction(string name, string label, string button, string axis, float direction, KeyChord[] defaults)
{
    public static InputAction Button(string name, string label, params KeyChord[] defaults) => new(name, label, name, "", 0f, defaults);

    public static InputAction Axis(string name, string label, string axis, float direction, params KeyChord[] defaults) => new(name, label, "", axis, direction, defaults);

    public bool isAxis => axis.Length > 0;
}
