using Cubeyard.Engine.Core;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Inventory;

/// <summary>A shape button of the block panel: picks the shape the selected block item is placed in.</summary>
public sealed class BuildTypeButton : Behaviour
{
    public BuildType type;
    public Inventory? inventory;

    public void SelectType() => inventory?.SetBuildType(type);
}
