using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Core;

/// <summary>
/// Something a hotbar slot can hold. Slots hold copies (<see cref="Copy"/>), so counters changed in
/// a slot never reach the catalogue. An item whose <see cref="name"/> is null is the empty-slot
/// marker: it also reads as id 0 and type <see cref="ItemType.Weapon"/>, so every check looks at the
/// name first.
/// </summary>
public sealed class Item
{
    public string? name;
    public int id;
    public ItemType type;
    public Sprite? icon;
    public int weapon_index;
    public int clip_capacity;
    public int clip_ammo;
    public int reserve_ammo;
    public bool uses_ammo;
    public BuildType build_type;
    public int material_id;
    public int hand_object;
    public bool has_amount;
    public int amount = 1;
    public int heal_amount;
    public float use_cooldown = 0.4f;
    public double last_use_time;

    /// <summary>The empty-slot marker.</summary>
    public Item() { }

    private Item(string name, int id, ItemType type)
    {
        this.name = name;
        this.id = id;
        this.type = type;
        icon = Resources.Load<Sprite>(ResourcePaths.Icon(name));
    }

    public bool isEmpty => name is null;

    public static Item Weapon(string name, int id, int weaponIndex, int usesAmmo, int clipCapacity, int reserve, ItemType type)
    {
        var item = new Item(name, id, type) { weapon_index = weaponIndex };
        if (usesAmmo == 1)
        {
            item.uses_ammo = true;
            item.clip_capacity = clipCapacity;
            item.clip_ammo = clipCapacity;
            item.reserve_ammo = reserve;
        }
        return item;
    }

    public static Item Block(string name, int id, ItemType type, int material) => new(name, id, type) { material_id = material };

    public static Item Mechanism(string name, int id, ItemType type, BuildType buildType, int handObject, int material)
        => new(name, id, type) { build_type = buildType, hand_object = handObject, material_id = material };

    public static Item Food(string name, int id, int healAmount) => new(name, id, ItemType.Food) { heal_amount = healAmount };

    public static Item Plain(string name, int id, ItemType type) => new(name, id, type);

    /// <summary>A copy with every field; the name and icon are shared.</summary>
    public Item Copy() => (Item)MemberwiseClone();

    public override string ToString() => name ?? "(empty)";
}
