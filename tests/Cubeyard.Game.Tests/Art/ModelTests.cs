/*
 * Builds the player, vehicles, animals, door, sign, held items and break piece, and measures them
 * in world space. Each test gets a fresh host and a registered art library from the constructor,
 * because the builders take their materials from that library. Models are normally built under a
 * root at the origin, so world positions can be read as offsets from the model's own origin. Most
 * checks combine the box around a set of renderers with the positions of named pivots, which other
 * code turns or attaches things to.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using static Cubeyard.Game.Tests.Art.ArtTestKit;

namespace Cubeyard.Game.Tests.Art;

public sealed class ModelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the host and everything built in
    /// it are not shared between tests.
    /// </summary>
    private readonly TestHost host = new();
    private readonly ArtLibrary art;

    /// <summary>
    /// The field initialiser has already made the host by the time this runs, and the art must be
    /// in place before a test body calls a builder.
    /// </summary>
    public ModelTests() { art = ArtLibrary.Register(host.engine); }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Returns a new object with an unchanged transform. The tests rely on this when they compare
    /// world heights with the models' constants.
    /// </summary>
    private static Transform Root(string name = "Model") => new GameObject(name).transform;

    [Fact]
    public void The_player_stands_1_8_tall_on_its_origin_with_named_pivots_at_hips_shoulders_and_neck()
    {
        Transform root = Root();
        PlayerParts p = PlayerModel.Build(root, art.skins[0]);
        Bounds b = WorldBounds(p.renderers);
        Assert.InRange(b.max.y, 1.75f, 1.85f);
        Near(0f, b.min.y, 1e-4f, "feet");
        Assert.InRange(b.size.x, 0.85f, 0.95f);

        // The paths are part of the contract: PlayerParts.Find, tested below, gets the parts back
        // from a root alone.
        Assert.Same(p.head, root.Find("Body/Head"));
        Assert.Same(p.handR, root.Find("Body/ArmR/HandR"));
        Near(PlayerModel.HipHeight, p.legL.position.y, 1e-4f, "hip");
        Near(PlayerModel.HipHeight, p.body.position.y, 1e-4f, "waist");
        Near(PlayerModel.ShoulderHeight, p.armR.position.y, 1e-4f, "shoulder");
        Near(PlayerModel.NeckHeight, p.head.position.y, 1e-4f, "neck");
        Assert.True(p.armR.position.x > 0 && p.legR.position.x > 0 && p.armL.position.x < 0, "Right is +X.");

        PlayerParts found = PlayerParts.Find(root);
        Assert.Equal(new[] { p.body, p.head, p.armL, p.armR, p.legL, p.legR, p.handR }, new[] { found.body, found.head, found.armL, found.armR, found.legL, found.legR, found.handR });
        // Sets are compared because the order in which Find collects renderers does not matter.
        Assert.Equal(p.renderers.ToHashSet(), found.renderers.ToHashSet());
    }

    /// <summary>
    /// The hand is a child of the arm pivot and the gun a child of the hand, so turning the one
    /// pivot must move the whole chain.
    /// </summary>
    [Fact]
    public void A_raised_arm_turns_about_the_shoulder_and_carries_the_hand_and_what_it_holds()
    {
        PlayerParts p = PlayerModel.Build(Root(), art.skins[1]);
        HeldParts gun = HeldModels.BuildPistol(p.handR);
        Vector3 handDown = p.handR.position;
        Assert.True(handDown.y < 0.8f, "The hand hangs at the hip.");

        // A turn of -90 degrees about X takes straight down to straight ahead (+Z), which lifts
        // the hanging arm to level.
        p.armR.localRotation = Quaternion.Euler(-90, 0, 0);
        Near(p.armR.position.y, p.handR.position.y, 0.01f, "a level arm keeps the hand at shoulder height");
        Assert.True(p.handR.position.z > 0.45f, "The arm reaches forward.");
        // A dot product above 0.99 allows about 8 degrees of error. Since the gun points forward
        // only once the arm is level, it points at the ground while the arm hangs.
        Assert.True(Vector3.Dot(gun.muzzle!.forward, Vector3.forward) > 0.99f, "A gun in the raised hand points forward.");
        Assert.True(Vector3.Dot(gun.root.up, Vector3.up) > 0.99f, "and stands upright.");
    }

    [Fact]
    public void Changing_the_skin_redresses_the_body_but_not_what_it_holds()
    {
        PlayerParts p = PlayerModel.Build(Root(), art.skins[0]);
        // The sword is attached before the skin changes, so it would be recoloured if SetSkin
        // reached everything below the root.
        HeldParts sword = HeldModels.BuildSword(p.handR);
        p.SetSkin(art.skins[2]);
        Assert.All(p.renderers, r => Assert.Same(art.skins[2], r.material));
        Assert.All(sword.renderers, r => Assert.Same(art.items, r.material));
    }

    [Fact]
    public void Figures_share_their_box_meshes()
    {
        PlayerParts a = PlayerModel.Build(Root("A"), art.skins[0]);
        PlayerParts b = PlayerModel.Build(Root("B"), art.skins[1]);
        // The renderers are compared in order, so both figures must list matching parts at
        // matching positions. The different skins show that only the material varies.
        Assert.Equal(a.renderers.Select(r => r.mesh), b.renderers.Select(r => r.mesh));
        Assert.Null(a.renderers[0].mesh!.boxSize);
    }

    [Fact]
    public void The_car_is_4_2_long_and_1_9_wide_with_a_wheel_of_radius_0_35_at_each_corner()
    {
        CarParts car = CarModel.Build(Root());
        // Only what hangs under the body is measured. The wheels are found directly under the
        // root, so they do not stretch this box.
        Bounds body = WorldBounds(car.body.gameObject.GetComponentsInChildren<MeshRenderer>());
        Near(4.2f, body.size.z, 0.02f, "length");
        Assert.InRange(body.size.x, 1.88f, 2.0f);
        Assert.InRange(body.max.y, 1.5f, 1.8f);

        // Each entry gives a name, the sign of X and the sign of Z. Left is -X and front is +Z,
        // and the list fixes the order of car.wheels.
        var expected = new[] { ("WheelFL", -1, 1), ("WheelFR", 1, 1), ("WheelRL", -1, -1), ("WheelRR", 1, -1) };
        Assert.Equal(4, car.wheels.Count);
        for (int i = 0; i < 4; i++)
        {
            Transform wheel = car.wheels[i];
            Assert.Equal(expected[i].Item1, wheel.name);
            Assert.Equal(expected[i].Item2, Math.Sign(wheel.position.x));
            Assert.Equal(expected[i].Item3, Math.Sign(wheel.position.z));
            Assert.InRange(Math.Abs(wheel.position.z), 1.1f, 1.6f);
            // A centre one radius above the origin puts the bottom of the tyre at ground level,
            // which is checked from its box below.
            Near(CarModel.WheelRadius, wheel.position.y, 1e-4f, "wheel centre height");
            Bounds b = WorldBounds(wheel.gameObject.GetComponentsInChildren<MeshRenderer>());
            Assert.InRange(b.size.y / 2f, 0.34f, 0.39f);
            Assert.True(b.min.y <= 0.001f, "The tyre touches the ground.");
            // The wheel's outer face lies half a width beyond its centre, and it may stand out
            // from the body by at most 0.05.
            Assert.True(Math.Abs(wheel.position.x) + CarModel.WheelWidth / 2f <= body.max.x + 0.05f, "The wheel stays under the body.");
        }
        Assert.Same(car.wheelFL, car.root.Find("WheelFL"));
    }

    [Fact]
    public void A_seated_figure_fits_in_each_car_seat_with_the_driver_in_front_on_the_left()
    {
        CarParts car = CarModel.Build(Root());
        // Seat order matters as well as the names, because index 0 is taken as the driver below.
        Assert.Equal(new[] { "SeatDriver", "SeatPassenger1", "SeatPassenger2", "SeatPassenger3" }, car.seats.Select(s => s.name));
        Transform driver = car.seats[0];
        Assert.True(driver.position.x < 0 && driver.position.z > car.seats[2].position.z);
        Assert.True(Math.Abs(car.steeringWheel.position.x - driver.position.x) < 0.01f && car.steeringWheel.position.z > driver.position.z);
        float roofUnderside = WorldBounds(new[] { car.root.Find("Body/Roof")!.gameObject.GetComponent<MeshRenderer>()! }).min.y;
        foreach (Transform seat in car.seats)
        {
            // A seat marks the origin of the rider's figure, not the hips. It lies HipHeight below
            // the cushion so that the hips land on the cushion.
            Near(CarModel.CushionHeight, seat.position.y + PlayerModel.HipHeight, 1e-4f, "hips on the cushion");
            // The full standing height is used because the trunk stays upright when seated, so the
            // head is as far above the figure's origin as before.
            Assert.True(seat.position.y + PlayerModel.Height <= roofUnderside, $"A rider in {seat.name} would put their head through the roof.");
        }
    }

    /// <summary>
    /// Each row holds the kind, the saddle height constant, the riding height wanted for it and the
    /// number of legs.
    /// </summary>
    public static TheoryData<string, float, float, int> Animals() => new()
    {
        { "Horse", AnimalModels.HorseSaddleHeight, 1.4f, 4 },
        { "Pig", AnimalModels.PigSaddleHeight, 0.7f, 4 },
        { "Chicken", AnimalModels.ChickenSaddleHeight, 0.6f, 2 },
    };

    /// <summary>
    /// Any kind other than Horse or Pig builds a chicken, so a new animal in the data needs its own
    /// arm here.
    /// </summary>
    private static AnimalParts BuildAnimal(string kind, Transform root) => kind switch
    {
        "Horse" => AnimalModels.BuildHorse(root),
        "Pig" => AnimalModels.BuildPig(root),
        _ => AnimalModels.BuildChicken(root),
    };

    [Theory]
    [MemberData(nameof(Animals))]
    public void Animals_stand_on_their_origin_with_a_saddle_at_riding_height_and_a_seat_for_the_rider(string kind, float saddle, float target, int legCount)
    {
        AnimalParts a = BuildAnimal(kind, Root(kind));
        Bounds b = WorldBounds(a.renderers);
        Near(0f, b.min.y, 1e-3f, kind + " feet");
        Near(saddle, a.saddle.position.y, 1e-3f, kind + " saddle");
        // The constant is held against an independent number, so changing the constant and the
        // model together cannot pass unnoticed. For the horse, 1.3 to 1.5 is accepted.
        Near(target, saddle, 0.1f, kind + " riding height");
        // As in the car, the seat is the origin of the rider's figure, one hip height below the
        // surface sat on.
        Near(saddle - PlayerModel.HipHeight, a.seat.position.y, 1e-4f, kind + " seat");
        float trunkTop = WorldBounds(new[] { a.body.Find("Trunk")!.gameObject.GetComponent<MeshRenderer>()! }).max.y;
        // The saddle may rest on the trunk or rise up to 0.1 above it, but may not sink into it.
        Assert.InRange(saddle - trunkTop, 0f, 0.1f);

        Assert.Equal(legCount, a.legs.Count);
        // Legs hang directly under the body, so they move along with it.
        Assert.All(a.legs, leg => Assert.Same(a.body, leg.parent));
        Assert.True(a.head.position.z > a.body.position.z, "The head is at the front (+Z).");
        Assert.NotNull(a.tail);
        Assert.True(a.tail!.position.z < a.body.position.z, "The tail is at the back.");
        Assert.Equal(0f, a.exit.position.y);
        // Left is -X, so the rider gets off on the animal's left, outside its whole box and at
        // ground height.
        Assert.True(a.exit.position.x < b.min.x, "The exit is clear of the animal's flank.");
        Assert.Equal(kind == "Chicken", a.wingL is not null && a.wingR is not null);
    }

    [Fact]
    public void The_horse_is_big_enough_to_carry_a_rider_and_the_chicken_comically_small()
    {
        float Height(Func<Transform, AnimalParts> build) => WorldBounds(build(Root()).renderers).size.y;
        Assert.InRange(Height(AnimalModels.BuildHorse), 1.8f, 2.3f);
        Assert.InRange(Height(AnimalModels.BuildChicken), 0.7f, 1.0f);
    }

    [Fact]
    public void The_door_fills_one_by_two_cells_and_its_leaf_swings_about_the_hinge()
    {
        // The origin is the centre of the lower cell, so the door runs from -0.5 to 1.5 in height.
        DoorParts d = DoorModel.Build(Root());
        Bounds b = WorldBounds(d.renderers);
        Near(1f, b.size.x, 1e-3f, "width");
        Near(2f, b.size.y, 1e-3f, "height");
        Near(-0.5f, b.min.y, 1e-3f, "standing on the cell's floor");
        MeshRenderer panel = d.leaf.Find("Panel")!.gameObject.GetComponent<MeshRenderer>()!;
        Bounds closed = panel.bounds;
        Near(DoorModel.LeafThickness, closed.size.z, 1e-4f, "leaf thickness");
        Near(0f, closed.center.z, 1e-4f, "leaf centred in the frame");

        // The leaf reaches from the hinge towards +X, and a turn of +90 degrees about Y takes +X
        // to -Z. Its width is therefore measured along Z afterwards.
        d.hinge.localRotation = Quaternion.Euler(0, 90, 0);
        Bounds open = panel.bounds;
        Near(DoorModel.LeafWidth, open.size.z, 1e-3f, "the leaf stands across the doorway");
        Assert.True(open.center.z < -0.3f, "+90 swings the leaf towards -Z.");
        // The tolerance leaves room for the leaf's thickness, which lies along X once the door is
        // open.
        Near(closed.min.x, open.min.x, 0.06f, "the hinge edge stays put");
    }

    [Fact]
    public void The_sign_has_a_plate_of_its_own_colour_with_a_text_anchor_on_its_front()
    {
        SignParts s1 = SignModel.Build(Root("A")), s2 = SignModel.Build(Root("B"));
        Bounds plate = s1.plateRenderer.bounds;
        Near(SignModel.PlateWidth, plate.size.x, 1e-4f, "plate width");
        Near(SignModel.PlateHeight, plate.size.y, 1e-4f, "plate height");
        Near(-0.5f, WorldBounds(s1.renderers).min.y, 1e-3f, "the post stands on the cell's floor");

        Assert.True(s1.textAnchor.position.z < plate.min.z, "The text sits in front of the plate (-Z).");
        // Together with the check above, this keeps the text between 0 and 0.02 in front of the
        // plate: near enough to look painted on, yet not level with its surface.
        Assert.True(plate.min.z - s1.textAnchor.position.z < 0.02f, "and on its face.");
        Near(plate.center.y, s1.textAnchor.position.y, 1e-4f, "centred on the plate");
        Bounds post = s1.post.gameObject.GetComponentInChildren<MeshRenderer>()!.bounds;
        Assert.True(post.min.z >= plate.max.z - 1e-4f, "The post stands behind the plate, clear of the text.");

        // If the plate used a shared material, this one change would also turn the second sign or
        // the library's mechanisms material red.
        s1.plateRenderer.material!.color = Color.red;
        Assert.True(s2.plateRenderer.material!.color == Color.white, "Colouring one sign leaves the others alone.");
        Assert.True(art.mechanisms.color == Color.white);
    }

    public static TheoryData<string> Guns() => new() { "Smg", "Scar", "Pistol" };

    /// <summary>
    /// The library is passed in because a static method cannot read the art field, and only the
    /// bare hands need a skin. Any unlisted kind gives the hands.
    /// </summary>
    private static HeldParts BuildHeld(string kind, Transform root, ArtLibrary art) => kind switch
    {
        "Smg" => HeldModels.BuildSmg(root),
        "Scar" => HeldModels.BuildScar(root),
        "Pistol" => HeldModels.BuildPistol(root),
        "Pickaxe" => HeldModels.BuildPickaxe(root),
        "Sword" => HeldModels.BuildSword(root),
        _ => HeldModels.BuildHands(root, art.skins[0]),
    };

    [Theory]
    [MemberData(nameof(Guns))]
    public void Guns_have_a_muzzle_at_the_front_of_the_barrel_above_the_grip(string kind)
    {
        HeldParts gun = BuildHeld(kind, Root(kind), art);
        // The grip is at the root's origin, so positive heights are above the hand and negative
        // ones below it.
        Bounds b = WorldBounds(gun.renderers);
        Assert.NotNull(gun.muzzle);
        Assert.Equal("Muzzle", gun.muzzle!.name);
        Near(b.max.z, gun.muzzle.position.z, 0.01f, kind + " muzzle at the barrel's end");
        Assert.True(gun.muzzle.position.y > 0.03f, "The barrel is above the hand.");
        Assert.True(b.min.y < -0.04f, "The grip reaches down below the hand.");
        Assert.True(gun.muzzle.forward == Vector3.forward);
    }

    [Fact]
    public void The_rifle_is_longer_than_the_submachine_gun_which_is_longer_than_the_pistol()
    {
        float Length(string kind) => WorldBounds(BuildHeld(kind, Root(kind), art).renderers).size.z;
        float scar = Length("Scar"), smg = Length("Smg"), pistol = Length("Pistol");
        Assert.InRange(scar, 0.8f, 1.1f);
        // The gaps make the difference visible, not just measurable. With a rifle of 1.0, the
        // submachine gun must be shorter than 0.7 and the pistol shorter still by more than 0.15.
        Assert.True(scar > smg + 0.3f && smg > pistol + 0.15f, $"{scar} / {smg} / {pistol}");
    }

    [Theory]
    [InlineData("Pickaxe", 0.65f, 0.85f)]
    [InlineData("Sword", 0.8f, 1.0f)]
    public void Melee_tools_rise_from_the_grip_and_have_no_muzzle(string kind, float minHeight, float maxHeight)
    {
        HeldParts tool = BuildHeld(kind, Root(kind), art);
        Bounds b = WorldBounds(tool.renderers);
        Assert.InRange(b.size.y, minHeight, maxHeight);
        // The box must cross zero, so that the handle passes through the hand, while most of the
        // tool stands above it.
        Assert.True(b.min.y < 0 && b.max.y > 0.5f, "The grip is near the bottom.");
        Assert.Null(tool.muzzle);
    }

    [Fact]
    public void The_bare_arm_reaches_forward_from_the_shoulder_to_a_hold_point_at_the_fist()
    {
        HeldParts hands = HeldModels.BuildHands(Root(), art.skins[2]);
        Bounds b = WorldBounds(hands.renderers);
        Near(0f, b.min.z, 0.12f, "shoulder end");
        Assert.InRange(b.max.z, 0.6f, 0.75f);
        Assert.NotNull(hands.hold);
        // The hold point must lie near the far end of the arm without passing it, so a held thing
        // meets the fist.
        Assert.InRange(hands.hold!.position.z, 0.5f, b.max.z);
        Assert.True(hands.hold.forward == Vector3.forward);
        Assert.Same(art.skins[2], hands.renderers[0].material);

        // The block is built under the hold point, after the arm's box has been taken.
        HeldParts block = HeldModels.BuildBlock(hands.hold, art.blocks.materials[5]);
        Bounds cube = WorldBounds(block.renderers);
        Near(0.25f, cube.size.x, 1e-4f, "held block");
        Assert.Same(art.blocks.materials[5], block.renderers[0].material);
    }

    [Theory]
    [InlineData("Door")]
    [InlineData("Sign")]
    public void Held_doors_and_signs_are_small_copies_standing_on_the_grip(string kind)
    {
        HeldParts held = kind == "Door" ? HeldModels.BuildDoor(Root()) : HeldModels.BuildSign(Root());
        Bounds b = WorldBounds(held.renderers);
        // The origin is at the bottom here, unlike the full-sized door and sign, which reach down
        // to -0.5.
        Near(0f, b.min.y, 1e-3f, kind + " bottom");
        Assert.InRange(b.size.y, 0.4f, 0.65f);
        Assert.InRange(b.size.x, 0.25f, 0.35f);
    }

    [Fact]
    public void A_break_piece_is_a_quarter_cube_in_the_block_material_on_the_piece_itself()
    {
        var piece = new GameObject("Piece");
        MeshRenderer r = BreakPieceModel.Build(piece, art.blocks.materials[4]);
        // The renderer must be on the given object and not on a child, so that GetComponent on the
        // piece finds it.
        Assert.Same(r, piece.GetComponent<MeshRenderer>());
        Assert.Same(art.blocks.materials[4], r.material);
        Bounds b = r.bounds;
        Near(0.25f, b.size.x, 1e-5f, "x");
        Near(0.25f, b.size.y, 1e-5f, "y");
        Near(0.25f, b.size.z, 1e-5f, "z");
        Near(0f, b.center.y, 1e-5f, "centred on the piece");
    }
}
