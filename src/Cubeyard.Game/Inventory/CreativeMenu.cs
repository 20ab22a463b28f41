using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Inventory;

/// <summary>
/// The window from which the player takes any catalogue item, one page per category. A page's buttons
/// are made the first time it is shown, one every 0.02 seconds in item-number order. Picking a
/// vehicle is left to the vehicle manager, picking food adds one to the hotbar, picking anything else puts it into the
/// selected slot and uses it. The window stays open.
/// </summary>
public sealed class CreativeMenu : Behaviour
{
    public const string SlotTemplate = ResourcePaths.CreativeSlot;
    public const float ButtonInterval = 0.02f;

    public GameObject? menu;
    /// <summary>Where the name of the item under the pointer shows.</summary>
    public Text? item_name;
    public Category[] categories = Array.Empty<Category>();
    public Inventory? inventory;
    public ItemDatabase? item_database;

    protected override void Awake()
    {
        inventory = GetComponent<Inventory>();
        item_database = GetComponent<ItemDatabase>();
    }

    public void OpenOrCloseMenu()
    {
        if (menu == null) return;
        if (menu.activeSelf)
        {
            menu.SetActive(false);
            return;
        }
        menu.SetActive(true);
        if (categories.Length > 0 && !categories[0].generate_finish) StartCoroutine(GenerateCategory(0));
    }

    /// <summary>Shows page <paramref name="index"/> only, making its buttons the first time.</summary>
    public void ActiveCategory(int index)
    {
        for (int i = 0; i < categories.Length; i++)
            if (i != index) categories[i].root?.gameObject.SetActive(false);
        categories[index].root?.gameObject.SetActive(true);
        if (!categories[index].generate_finish) StartCoroutine(GenerateCategory(index));
    }

    private IEnumerator GenerateCategory(int index)
    {
        Category page = categories[index];
        page.generate_finish = true;
        ObjectTemplate template = ResourcePaths.Template(SlotTemplate);
        var wait = new WaitForSeconds(ButtonInterval);
        for (int n = page.start_id; n < page.end_id; n++)
        {
            GameObject button = Instantiate(template, page.root!);
            // A number missing from the catalogue leaves an empty button rather than failing the page.
            if (FindItem(n) is { } item)
            {
                button.name = item.name!;
                CreativeSlot slot = button.GetComponent<CreativeSlot>()!;
                if (slot.item_image is not null) slot.item_image.sprite = item.icon;
                slot.menu = this;
                slot.title = DisplayName(item.name!);
                BindItemButton(slot.button, item);
            }
            yield return wait;
        }
    }

    /// <summary>Shows the name of the item under the pointer; an empty text clears it.</summary>
    public void ShowName(string title)
    {
        if (item_name is not null) item_name.text = title;
    }

    /// <summary>
    /// A catalogue name as a player reads it: the "Vehicle" and "Mechanism" prefixes dropped and the words
    /// parted ("BrickBlueFloor" is "Brick Blue Floor", "VehicleHorse" "Horse"); runs of capitals stay ("SMG").
    /// </summary>
    public static string DisplayName(string name)
    {
        foreach (string prefix in new[] { "Vehicle", "Mechanism" })
            if (name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal)) name = name[prefix.Length..];
        if (name == "PickAxe") return "Pickaxe";
        var words = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) words.Append(' ');
            words.Append(name[i]);
        }
        return words.ToString();
    }

    private void BindItemButton(Button? button, Item item) => button?.onClick.AddListener(() => ClickItem(item));

    private Item? FindItem(int id) => item_database?.Find(id);

    /// <summary>Acts on a picked catalogue item.</summary>
    public void ClickItem(Item item)
    {
        switch (item.type)
        {
            case ItemType.Vehicle:
                if (item.name is { } name) VehicleManager.Current?.SpawnVehicle(name);
                break;
            case ItemType.Food:
                inventory?.AddItemAmount(item.id, 1);
                break;
            default:
                inventory?.SetItem(inventory.current_slot, item);
                break;
        }
    }
}
