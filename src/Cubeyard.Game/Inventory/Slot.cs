using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;

namespace Cubeyard.Game.Inventory;

/// <summary>
/// One hotbar slot widget: its first child is the item's icon, its second the count or cartridges
/// ("20/60"). A press on it (not the release) uses its item.
/// </summary>
public sealed class Slot : Behaviour, IPointerDownHandler
{
    public int slot_number;
    private Image? icon_image;
    public Text? amount_text;
    public Inventory? inventory;

    protected override void Awake()
    {
        if (transform.childCount > 0) icon_image = transform.GetChild(0).gameObject.GetComponent<Image>();
        if (transform.childCount > 1) amount_text = transform.GetChild(1).gameObject.GetComponent<Text>();
        inventory = GetComponentInParent<Inventory>();
    }

    public void OnPointerDown(PointerEventData eventData) => inventory?.UseItem(slot_number);

    /// <summary>Shows the slot's item: nothing when empty, else its icon and its count or cartridges.</summary>
    public void UpdateSlot()
    {
        if (inventory is null) return;
        Item item = inventory.items[slot_number];
        if (item.isEmpty)
        {
            Show(amount_text, false);
            Show(icon_image, false);
            return;
        }
        Show(icon_image, true);
        if (icon_image is not null) icon_image.sprite = item.icon;
        if (item.has_amount) SetText(item.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (item.uses_ammo) SetText(item.clip_ammo.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + item.reserve_ammo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else Show(amount_text, false);
    }

    private void SetText(string text)
    {
        Show(amount_text, true);
        if (amount_text is not null) amount_text.text = text;
    }

    private static void Show(Graphic? g, bool shown)
    {
        if (g is not null && g.gameObject.activeSelf != shown) g.gameObject.SetActive(shown);
    }
}
