using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Core;

/// <summary>The menu's ground texture chooser: its buttons pick one of <see cref="materials"/> (block material indices).</summary>
public sealed class MapTexture : Behaviour
{
    public int[] materials = Array.Empty<int>();
    private int current;

    public int GetTexture() => current;

    /// <summary>Chooses the texture of button <paramref name="i"/>.</summary>
    public void SetTexture(int i) => current = materials[i];
}
