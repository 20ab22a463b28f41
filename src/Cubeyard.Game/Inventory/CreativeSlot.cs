using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Inventory;

/// <summary>An item button of the creative menu; the pointer over it (or a finger on it) shows the item's name in the menu.</summary>
public sealed class CreativeSlot : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public Button? button;
    public Image? item_image;
    public CreativeMenu? menu;
    /// <summary>The item's name as the menu shows it.</summary>
    public string title = "";

    public void OnPointerEnter(PointerEventData eventData) => menu?.ShowName(title);

    public void OnPointerExit(PointerEventData eventData) => menu?.ShowName("");

    protected override void OnDisable() => menu?.ShowName("");
}
