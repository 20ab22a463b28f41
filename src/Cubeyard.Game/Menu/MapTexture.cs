using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Menu;

/// <summary>
/// The menu's ground-texture chooser: <see cref="materials"/> lists the choosable textures as indices
/// into the block material list; each of the chooser's buttons calls <see cref="SetTexture"/> with its
/// position in that list.
/// </summary>
public sealed class MapTexture : Behaviour
{
    public int[] materials = Array.Empty<int>();

    /// <summary>Scene-set marks, parallel to <see cref="materials"/>: the chosen entry's mark is shown, the others hidden.</summary>
    public GameObject[] marks = Array.Empty<GameObject>();

    private int current;

    /// <summary>The chosen texture's material index; 0 until something is chosen.</summary>
    public int GetTexture() => current;

    /// <summary>Chooses <c>materials[i]</c>.</summary>
    public void SetTexture(int i)
    {
        current = materials[i];
        for (int k = 0; k < marks.Length; k++) marks[k].SetActive(k == i);
    }

    /// <summary>Chooses the entry holding a material index; false (and no change) when the chooser does not offer it.</summary>
    public bool Select(int materialIndex)
    {
        int i = Array.IndexOf(materials, materialIndex);
        if (i < 0) return false;
        SetTexture(i);
        return true;
    }
}
