using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Inventory;

/// <summary>A shape button of the block panel: picks the shape the selected block item is placed in, and pictures it in that block's material.</summary>
public sealed class BuildTypeButton : Behaviour
{
    public BuildType type;
    public Inventory? inventory;
    public Image? picture;

    public void SelectType() => inventory?.SetBuildType(type);

    /// <summary>Shows the shape in block material <paramref name="material"/>.</summary>
    public void ShowMaterial(int material)
    {
        if (picture is not null && Resources.Load<Sprite>(ResourcePaths.ShapeIcon(type, material)) is { } sprite) picture.sprite = sprite;
    }
}
