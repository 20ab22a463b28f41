using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Inventory;

/// <summary>An item button of the creative menu.</summary>
public sealed class CreativeSlot : Behaviour
{
    public Button? button;
    public Image? item_image;
}
