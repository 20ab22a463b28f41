using Cubeyard.Engine.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Core;

/// <summary>
/// The catalogue of every item, filled when the component wakes (before the inventory and the
/// creative menu on the same object look anything up) and never changed afterwards.
/// Numbering: 0 the menu opener, 100s weapons, 400s food, 500s vehicles, 800s mechanisms,
/// 1000s blocks (id = 1000 + material index).
/// </summary>
public sealed class ItemDatabase : Behaviour
{
    public readonly List<Item> items = new();

    protected override void Awake() => items.AddRange(Catalogue());

    /// <summary>Every item, in catalogue order; each looks up its icon as it is made.</summary>
    public static List<Item> Catalogue()
    {
        var items = new List<Item>();
        items.Add(Item.Plain("CreativeMenu", 0, ItemType.Other));
        items.Add(Item.Weapon("PickAxe", 100, 1, 0, 0, 0, ItemType.Weapon));
        items.Add(Item.Weapon("Sword", 101, 2, 0, 0, 0, ItemType.Weapon));
        items.Add(Item.Weapon("SMG", 102, 3, 1, 20, 60, ItemType.Weapon));
        items.Add(Item.Weapon("SCAR", 103, 4, 1, 30, 60, ItemType.Weapon));
        items.Add(Item.Weapon("Pistol", 104, 5, 1, 6, 20, ItemType.Weapon));
        items.Add(Item.Food("Apple", 400, 10));
        items.Add(Item.Plain("VehicleHorse", 500, ItemType.Vehicle));
        items.Add(Item.Plain("VehiclePig", 501, ItemType.Vehicle));
        items.Add(Item.Plain("VehicleChicken", 502, ItemType.Vehicle));
        items.Add(Item.Mechanism("MechanismDoor", 800, ItemType.Mechanism, BuildType.Door, 1, 1));
        items.Add(Item.Mechanism("MechanismSign", 801, ItemType.Mechanism, BuildType.Sign, 2, 1));
        string[] blocks =
        {
            "Brick", "BrickBrown", "Leaf", "Wood", "Cobblestone", "Dirt", "Glass", "BrickBlue",
            "WoodWhite", "Tree", "Sand", "Grass", "BrickFloor", "BrickBrownFloor", "BrickBlueFloor", "BrickRussetFloor",
        };
        for (int i = 0; i < blocks.Length; i++) items.Add(Item.Block(blocks[i], 1000 + i, ItemType.Block, i));
        // The car came after the first catalogue; it goes last so that every earlier entry keeps its place.
        items.Add(Item.Plain("VehicleCar", 503, ItemType.Vehicle));
        return items;
    }

    /// <summary>The first entry with the number, or null.</summary>
    public Item? Find(int id)
    {
        foreach (Item item in items)
            if (item.id == id) return item;
        return null;
    }
}
