using Cubeyard.Engine.Core;

namespace Cubeyard.Game.Inventory;

/// <summary>Shows one of a set of page objects.</summary>
public sealed class CategoryChange : Behaviour
{
    public GameObject[] category = Array.Empty<GameObject>();

    public void ChangeCategory(int index)
    {
        foreach (GameObject page in category) page.SetActive(false);
        category[index].SetActive(true);
    }
}
