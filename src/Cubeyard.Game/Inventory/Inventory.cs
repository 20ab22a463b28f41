using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Timing;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Inventory;

/// <summary>
/// The local player's hotbar: one item per slot widget, each a copy of a catalogue entry, so counters
/// changed in a slot are that slot's own. Selecting a slot draws a weapon, offers the block shapes,
/// starts placing a door or sign, eats food, or opens the creative menu (the item "CreativeMenu").
/// An item with a null name is an empty slot.
/// </summary>
public sealed class Inventory : Behaviour
{
    private static readonly EngineLocal<Inventory?> instance = new();

    /// <summary>The hotbar of the current game scene; set when it wakes.</summary>
    public static Inventory? Current => instance.Value is { } found && found ? found : null;

    public List<Slot> slots = new();
    public readonly List<Item> items = new();
    public int current_slot;
    public GameObject? current_slot_outline;
    public GameObject? block_panel;
    /// <summary>The shapes of the block panel in its order; the shape keys pick them by place.</summary>
    public BuildType[] shapes = Array.Empty<BuildType>();
    /// <summary>The shape chosen last, which "BuildAgain" places once more.</summary>
    public BuildType? last_shape;
    public ItemDatabase? item_database;
    public CreativeMenu? creative_menu;

    protected override void Awake()
    {
        instance.Value = this;
        item_database = GetComponent<ItemDatabase>();
        creative_menu = GetComponent<CreativeMenu>();
        for (int i = 0; i < slots.Count; i++)
        {
            items.Add(new Item());
            slots[i].slot_number = i;
        }
    }

    protected override void Start() => RefreshSlots();

    /// <summary>Virtual buttons of the keyboard's number keys ("Slot1" picks slot 0) and of the mouse wheel.</summary>
    public static readonly string[] SlotButtons = InputNames.Slots;
    public const string NextSlotButton = InputNames.NextSlot, PreviousSlotButton = InputNames.PreviousSlot;

    /// <summary>Virtual buttons that pick the block panel's shapes by place ("Shape1" the first), step along them, and choose the last shape again.</summary>
    public static readonly string[] ShapeButtons = InputNames.Shapes;
    public const string NextShapeButton = InputNames.NextShape, PreviousShapeButton = InputNames.PreviousShape, BuildAgainButton = InputNames.BuildAgain;

    // The desktop's number keys use a slot as a touch on it does; the wheel only moves the selection,
    // passing over food and the menu opener, which a touch would eat or open.
    protected override void Update()
    {
        for (int i = 0; i < slots.Count && i < SlotButtons.Length; i++)
            if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(SlotButtons[i])) UseItem(i);
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(NextSlotButton)) StepSelection(1);
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(PreviousSlotButton)) StepSelection(-1);
        if (items[current_slot] is { isEmpty: false, type: ItemType.Block } && shapes.Length > 0) UseShapeKeys();
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(InputNames.Pick)) PickLookedAt();
    }

    /// <summary>
    /// Pick block: the block, door or sign the player looks at (within placing reach) goes into the hand
    /// from the creative catalogue, in its material and shape, ready to place. The slot that already
    /// holds that item is chosen, else the selected slot takes it (the menu opener's slot is kept: the
    /// first free slot takes it then). Only where the player builds from the catalogue (not in a team round).
    /// </summary>
    public bool PickLookedAt()
    {
        if (!EditRules.BoxToolsAllowed || item_database is null) return false;
        if (GameManager.Current?.player_data.player_manager?.camera is not { } camera) return false;
        Transform eye = camera.transform;
        if (!Engine.Physics.Physics.Raycast(eye.position, eye.forward, out Engine.Physics.RaycastHit hit, BuildManager.AimDistance, BuildManager.BuildLayerMask)) return false;
        GameObject target = hit.collider.gameObject;
        Item? item = null;
        BuildType? shape = null;
        if (target.GetComponentInParent<Block>() is { } block && ResourcePaths.TryShapeOf(EditedObject.TemplateName(block.gameObject), out BuildType blockShape))
        {
            item = item_database.items.FirstOrDefault(i => i.type == ItemType.Block && i.material_id == block.block_texture);
            shape = blockShape;
        }
        else if (target.transform.root.GetComponent<Mechanism>() is { } mechanism)
        {
            string name = EditedObject.TemplateName(mechanism.gameObject);
            item = item_database.items.FirstOrDefault(i => i.type == ItemType.Mechanism && i.name == name);
        }
        if (item is null) return false;
        int slot = items.FindIndex(i => !i.isEmpty && i.id == item.id);
        if (slot < 0)
        {
            slot = items[current_slot] is { isEmpty: false, id: 0 } ? items.FindIndex(i => i.isEmpty) : current_slot;
            if (slot < 0) slot = Math.Max(0, items.Count - 2);
            items[slot] = CopyItem(item);
            slots[slot].UpdateSlot();
        }
        UseItem(slot);
        if (shape is { } s && shapes.Contains(s)) SetBuildType(s);
        return true;
    }

    // The keyboard's shape keys choose shapes without the mouse, so building never lets go of the look.
    private void UseShapeKeys()
    {
        for (int i = 0; i < shapes.Length && i < ShapeButtons.Length; i++)
            if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(ShapeButtons[i])) SetBuildType(shapes[i]);
        int at = last_shape is { } shown ? Array.IndexOf(shapes, shown) : -1;
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(NextShapeButton)) SetBuildType(shapes[(at + 1) % shapes.Length]);
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(PreviousShapeButton)) SetBuildType(shapes[at <= 0 ? shapes.Length - 1 : at - 1]);
        if (Cubeyard.Engine.Input.VirtualInput.GetButtonDown(BuildAgainButton)) SetBuildType(last_shape ?? shapes[0]);
    }

    private void StepSelection(int direction)
    {
        for (int n = 1; n < slots.Count; n++)
        {
            int slot = ((current_slot + direction * n) % slots.Count + slots.Count) % slots.Count;
            Item item = items[slot];
            if (!item.isEmpty && (item.type == ItemType.Food || item.id == 0)) continue;
            UseItem(slot);
            return;
        }
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    private Item? Find(int id) => item_database?.Find(id);

    private static Item CopyItem(Item item) => item.Copy();

    /// <summary>Puts a copy of catalogue item <paramref name="id"/> into a free slot; an unknown number does nothing.</summary>
    public void AddItem(int id)
    {
        if (Find(id) is not { } entry) return;
        PutInFreeSlot(CopyItem(entry));
        RefreshSlots();
    }

    /// <summary>Adds <paramref name="amount"/> of a counted item, onto the first slot holding the same number if there is one.</summary>
    public void AddItemAmount(int id, int amount)
    {
        if (Find(id) is not { } entry) return;
        Item copy = CopyItem(entry);
        copy.has_amount = true;
        copy.amount = amount;
        AddAmount(id, copy);
        RefreshSlots();
    }

    /// <summary>Puts a copy of weapon <paramref name="id"/> with <paramref name="reserve"/> spare cartridges into a free slot.</summary>
    public void AddWeapon(int id, int reserve)
    {
        if (Find(id) is not { } entry) return;
        Item copy = CopyItem(entry);
        copy.reserve_ammo = reserve;
        PutInFreeSlot(copy);
        RefreshSlots();
    }

    /// <summary>Puts a copy of catalogue item <paramref name="id"/> into a slot; the selected slot is then used at once.</summary>
    public void SetItem(int slot, int id)
    {
        if (Find(id) is { } entry)
        {
            items[slot] = CopyItem(entry);
            slots[slot].UpdateSlot();
        }
        if (slot == current_slot) UseItem(slot);
    }

    /// <summary>Puts a copy of <paramref name="item"/> into a slot; the selected slot is then used at once.</summary>
    public void SetItem(int slot, Item item)
    {
        StopPlacing();
        items[slot] = CopyItem(item);
        slots[slot].UpdateSlot();
        if (slot == current_slot) UseItem(slot);
    }

    /// <summary>Selects or uses the item of a slot (see the class summary); eating and opening the menu leave the selection where it is.</summary>
    public void UseItem(int slot)
    {
        StopPlacing();
        Item item = items[slot];
        var weapons = GameManager.Current?.player_data.weapon_manager;
        if (item.isEmpty)
        {
            Select(slot);
            weapons?.SetHand();
            return;
        }
        Item current = items[current_slot];
        if (slot == current_slot && !current.isEmpty && current.type == ItemType.Weapon && item.type == ItemType.Weapon) weapons?.Reload();
        if (item.id == 0)
        {
            creative_menu?.OpenOrCloseMenu();
            return;
        }
        if (item.type == ItemType.Food)
        {
            Eat(slot, item);
            return;
        }
        Select(slot);
        switch (item.type)
        {
            case ItemType.Weapon:
                weapons?.ChangeLocalWeapon(item.weapon_index);
                break;
            case ItemType.Mechanism:
                weapons?.SetHandBlock(item.hand_object, item.material_id);
                BuildManager.Current?.StartBuildMechanism(item.name!, item.build_type);
                break;
            case ItemType.Block:
                weapons?.SetHandBlock(item.hand_object, item.material_id);
                ShowBlockPanel(true);
                break;
        }
    }

    public void UseCurrentSlot() => UseItem(current_slot);

    public void UpdateCurrentSlot() => slots[current_slot].UpdateSlot();

    /// <summary>The item of the selected slot; the weapon code changes its cartridge counts in place.</summary>
    public Item GetCurrentItem() => items[current_slot];

    /// <summary>A shape button or key: starts placing the selected block item in that shape.</summary>
    public void SetBuildType(BuildType type)
    {
        last_shape = type;
        BuildManager.Current?.StartBuildBlock(items[current_slot].material_id, type);
    }

    private void Eat(int slot, Item item)
    {
        double now = Time.timeAsDouble;
        if (now - item.last_use_time < item.use_cooldown) return;
        GameManager.Current?.player_data.player_manager?.AddHp(item.heal_amount);
        if (item.amount == 1) SetItem(slot, new Item());
        else
        {
            item.amount -= 1;
            item.last_use_time = now;
        }
        RefreshSlots();
    }

    private void Select(int slot)
    {
        current_slot = slot;
        if (current_slot_outline != null) current_slot_outline.transform.position = slots[slot].transform.position;
    }

    private void StopPlacing()
    {
        Item current = items[current_slot];
        if (current.isEmpty || current.type is not (ItemType.Block or ItemType.Mechanism)) return;
        BuildManager.Current?.StopBuild();
        ShowBlockPanel(false);
    }

    /// <summary>
    /// The first empty slot takes the item. A full hotbar puts it over the second-to-last slot, and the
    /// last slot (the menu opener in creative play) takes it too only when it is empty.
    /// </summary>
    private void PutInFreeSlot(Item item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].isEmpty)
            {
                items[i] = item;
                return;
            }
            if (i == items.Count - 2) items[i] = item;
        }
    }

    private void AddAmount(int id, Item item)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].isEmpty && items[i].id == id)
            {
                items[i].amount += item.amount;
                return;
            }
        }
        PutInFreeSlot(item);
    }

    private void RefreshSlots()
    {
        foreach (Slot s in slots) s.UpdateSlot();
    }

    private void ShowBlockPanel(bool show)
    {
        if (block_panel == null) return;
        if (show)
        {
            block_panel.transform.position = slots[current_slot].transform.position;
            foreach (BuildTypeButton shape in block_panel.GetComponentsInChildren<BuildTypeButton>(true)) shape.ShowMaterial(items[current_slot].material_id);
        }
        block_panel.SetActive(show);
    }
}
