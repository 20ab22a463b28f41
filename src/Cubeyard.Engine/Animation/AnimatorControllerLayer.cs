namespace Cubeyard.Engine.Animation;

/// <summary>One layer of a controller: its own states playing at the same time as the other layers'. Later layers override earlier ones by their weight on the transforms they move.</summary>
public sealed class AnimatorControllerLayer
{
    public string name { get; }
    public AnimatorStateMachine stateMachine { get; } = new();
    public float defaultWeight { get; set; } = 1f;

    internal AnimatorControllerLayer(string name) { this.name = name; }
}
