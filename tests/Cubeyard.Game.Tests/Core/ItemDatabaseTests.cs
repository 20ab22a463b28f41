/*
 * Checks the item catalogue that ItemDatabase holds: lookup by number, the numbering scheme, the
 * starting ammunition and the independence of copies. Each test opens a TestHost without any game
 * content, since the catalogue is a component and needs an engine to live in, and then reads it
 * through Find or the items list.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Tests.Core;

public class ItemDatabaseTests
{
    /// <summary>
    /// Needs a live TestHost. No frame is stepped between adding the component and reading it, so
    /// the catalogue must be usable as soon as this returns.
    /// </summary>
    private static ItemDatabase Catalogue() => new GameObject("hotbar").AddComponent<ItemDatabase>();

    [Theory]
    [InlineData(0, "CreativeMenu", ItemType.Other)]
    [InlineData(100, "PickAxe", ItemType.Weapon)]
    [InlineData(400, "Apple", ItemType.Food)]
    [InlineData(502, "VehicleChicken", ItemType.Vehicle)]
    [InlineData(503, "VehicleCar", ItemType.Vehicle)]
    [InlineData(801, "MechanismSign", ItemType.Mechanism)]
    [InlineData(1015, "BrickRussetFloor", ItemType.Block)]
    public void Lookup_finds_items_by_number(int id, string name, ItemType type)
    {
        using var host = new TestHost();
        Item item = Catalogue().Find(id)!;
        Assert.Equal(name, item.name);
        Assert.Equal(type, item.type);
        Assert.Equal(0.4f, item.use_cooldown);
        Assert.Equal(1, item.amount);
    }

    /// <summary>
    /// 105 and 1016 come directly after the numbers 104 and 1015, which do exist, so a lookup that
    /// reads one too far shows up here.
    /// </summary>
    [Theory]
    [InlineData(105)]
    [InlineData(402)]
    [InlineData(1016)]
    [InlineData(-1)]
    public void Numbers_outside_the_catalogue_find_nothing(int id)
    {
        using var host = new TestHost();
        Assert.Null(Catalogue().Find(id));
    }

    [Fact]
    public void The_catalogue_holds_the_28_first_entries_then_the_car_with_block_ids_following_their_material()
    {
        using var host = new TestHost();
        var items = Catalogue().items;
        Assert.Equal(29, items.Count);
        // List order is not number order: the car, number 503, stands last, behind blocks numbered
        // from 1000 up.
        Assert.Equal(("VehicleCar", 503, ItemType.Vehicle), (items[^1].name, items[^1].id, items[^1].type));
        Assert.Equal(items.Count, items.Select(i => i.id).Distinct().Count());
        // BrickRussetFloor, for example, is number 1015 and so must have material 15.
        foreach (Item block in items.Where(i => i.type == ItemType.Block)) Assert.Equal(1000 + block.material_id, block.id);
        Assert.All(items.Where(i => i.type == ItemType.Block), b => Assert.Equal(0, b.hand_object));
    }

    [Fact]
    public void Guns_start_with_a_full_magazine_and_melee_weapons_count_nothing()
    {
        using var host = new TestHost();
        var db = Catalogue();
        Item smg = db.Find(102)!.Copy();
        // The gun holds 20 rounds with 60 more in reserve. Its amount is 1 but has_amount is
        // false, so the ammunition is what gets counted.
        Assert.Equal((20, 20, 60, true, 1, false), (smg.clip_capacity, smg.clip_ammo, smg.reserve_ammo, smg.uses_ammo, smg.amount, smg.has_amount));
        Assert.Equal((6, 20, 5), (db.Find(104)!.clip_ammo, db.Find(104)!.reserve_ammo, db.Find(104)!.weapon_index));
        Item sword = db.Find(101)!;
        Assert.False(sword.uses_ammo);
        Assert.Equal(0, sword.clip_capacity);
    }

    [Fact]
    public void Copies_share_name_and_icon_but_keep_their_own_counters()
    {
        using var host = new TestHost();
        var db = Catalogue();
        Item copy = db.Find(103)!.Copy();
        copy.clip_ammo = 3;
        copy.amount = 9;
        Assert.Equal(30, db.Find(103)!.clip_ammo);
        Assert.Equal(1, db.Find(103)!.amount);
        // Assert.Same compares references: the copy points at the same string, while the counters
        // changed above are its own.
        Assert.Same(db.Find(103)!.name, copy.name);
    }

    [Fact]
    public void Doors_and_signs_carry_material_one_and_their_shape()
    {
        using var host = new TestHost();
        var db = Catalogue();
        Assert.Equal((BuildType.Door, 1, 1), (db.Find(800)!.build_type, db.Find(800)!.hand_object, db.Find(800)!.material_id));
        Assert.Equal((BuildType.Sign, 2, 1), (db.Find(801)!.build_type, db.Find(801)!.hand_object, db.Find(801)!.material_id));
    }

    [Fact]
    public void The_empty_item_is_not_the_menu_opener()
    {
        // A new Item has id 0, the same number as CreativeMenu, so the id cannot tell them apart;
        // isEmpty and the missing name do.
        var empty = new Item();
        Assert.True(empty.isEmpty);
        Assert.Equal((0, ItemType.Weapon, 1), (empty.id, empty.type, empty.amount));
        Assert.Null(empty.name);
    }
}
