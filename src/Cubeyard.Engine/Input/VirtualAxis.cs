namespace Cubeyard.Engine.Input;

/// <summary>A named axis that a producer (a touch widget, the car buttons) registers and sets.</summary>
public sealed class VirtualAxis
{
    internal InputRegistry? registry;

    public string name { get; }

    /// <summary>The value set last.</summary>
    public float GetValue { get; private set; }

    public VirtualAxis(string name) { this.name = name; }

    public void Update(float value) => GetValue = value;

    /// <summary>Unregisters the axis from the registry it was registered with.</summary>
    public void Remove()
    {
        if (registry is not null && registry.TryGetAxis(name) == this) registry.UnregisterAxis(name);
    }
}
