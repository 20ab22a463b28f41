using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The models a player holds, for the first-person view and for a figure's hand. Every model but the
/// bare hands has its origin at the grip, where the fist closes, so it sits on a hand point
/// (<see cref="PlayerParts.handR"/>, <see cref="HeldParts.hold"/>) with no offset. Guns point along +Z
/// with the barrel above the grip; the pickaxe and the sword rise along +Y with their edge towards +Z.
/// Sizes are in world units, as carried by the 1.8-unit figure.
/// </summary>
public static class HeldModels
{
    /// <summary>
    /// The bare right arm for the first-person view: its origin at the shoulder, the arm reaching
    /// 0.675 along +Z, the "Hold" point at the fist. Dressed in the given skin's arm.
    /// </summary>
    public static HeldParts BuildHands(Transform parent, Material skin)
    {
        var kit = new ModelKit(ArtLibrary.current);
        const float p = SkinLayout.PixelSize;
        // The arm hangs along -Y like the figure's and is turned to reach forward.
        Transform arm = ModelKit.Node(parent, "Arm", Vector3.zero, new Vector3(-90, 0, 0));
        kit.Box(arm, "ArmMesh", new Vector3(4 * p, 12 * p, 4 * p), new Vector3(0, -6 * p, 0), SkinLayout.Uv(SkinPart.ArmR), skin);
        Transform hold = ModelKit.Node(arm, "Hold", new Vector3(0, -11 * p, 0), new Vector3(90, 0, 0));
        return new HeldParts { root = parent, hold = hold, renderers = kit.allRenderers };
    }

    /// <summary>A pickaxe: a 0.75 wooden handle and an iron head 0.6 across, its pick pointing forward.</summary>
    public static HeldParts BuildPickaxe(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.itemAtlas;
        kit.Box(parent, "Handle", new Vector3(0.05f, 0.75f, 0.05f), new Vector3(0, 0.255f, 0), a.All("wood"), art.items);
        kit.Box(parent, "Collar", new Vector3(0.075f, 0.09f, 0.085f), new Vector3(0, 0.59f, 0), a.All("ironDark"), art.items);
        kit.Box(parent, "Head", new Vector3(0.065f, 0.08f, 0.34f), new Vector3(0, 0.6f, 0), a.All("iron"), art.items);
        // Each arm of the head bends down towards its point.
        kit.TiltedBox(parent, "Pick", new Vector3(0.055f, 0.065f, 0.16f), new Vector3(0, 0.58f, 0.22f), new Vector3(18, 0, 0), a.All("iron"), art.items);
        kit.TiltedBox(parent, "PickTip", new Vector3(0.04f, 0.045f, 0.08f), new Vector3(0, 0.545f, 0.32f), new Vector3(30, 0, 0), a.All("iron"), art.items);
        kit.TiltedBox(parent, "Adze", new Vector3(0.055f, 0.065f, 0.16f), new Vector3(0, 0.58f, -0.22f), new Vector3(-18, 0, 0), a.All("iron"), art.items);
        kit.TiltedBox(parent, "AdzeTip", new Vector3(0.04f, 0.045f, 0.08f), new Vector3(0, 0.545f, -0.32f), new Vector3(-30, 0, 0), a.All("iron"), art.items);
        return new HeldParts { root = parent, renderers = kit.allRenderers };
    }

    /// <summary>A sword: leather grip, gold guard and pommel, a 0.65 steel blade; 0.95 from pommel to point.</summary>
    public static HeldParts BuildSword(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.itemAtlas;
        kit.Box(parent, "Pommel", new Vector3(0.06f, 0.06f, 0.06f), new Vector3(0, -0.11f, 0), a.All("gold"), art.items);
        kit.Box(parent, "Grip", new Vector3(0.045f, 0.18f, 0.045f), new Vector3(0, 0f, 0), a.All("leather"), art.items);
        kit.Box(parent, "Guard", new Vector3(0.06f, 0.05f, 0.26f), new Vector3(0, 0.115f, 0), a.All("gold"), art.items);
        kit.Box(parent, "Blade", new Vector3(0.022f, 0.6f, 0.075f), new Vector3(0, 0.44f, 0), a.All("blade"), art.items);
        kit.Box(parent, "Point", new Vector3(0.018f, 0.06f, 0.045f), new Vector3(0, 0.77f, 0), a.All("blade"), art.items);
        return new HeldParts { root = parent, renderers = kit.allRenderers };
    }

    /// <summary>A compact submachine gun, 0.45 long, with a straight magazine before the grip.</summary>
    public static HeldParts BuildSmg(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.itemAtlas;
        kit.Box(parent, "Receiver", new Vector3(0.06f, 0.09f, 0.3f), new Vector3(0, 0.085f, 0.06f), a.All("gunBlack"), art.items);
        kit.Box(parent, "TopCover", new Vector3(0.05f, 0.02f, 0.24f), new Vector3(0, 0.14f, 0.04f), a.All("gunMetal"), art.items);
        kit.Box(parent, "Barrel", new Vector3(0.03f, 0.03f, 0.1f), new Vector3(0, 0.095f, 0.26f), Barrel(a), art.items);
        kit.Box(parent, "Sight", new Vector3(0.02f, 0.025f, 0.03f), new Vector3(0, 0.16f, 0.17f), a.All("gunMetal"), art.items);
        kit.Box(parent, "Magazine", new Vector3(0.04f, 0.17f, 0.05f), new Vector3(0, -0.03f, 0.11f), a.All("gunMetal"), art.items);
        kit.TiltedBox(parent, "Grip", new Vector3(0.045f, 0.12f, 0.05f), new Vector3(0, 0.0f, -0.02f), new Vector3(-14, 0, 0), a.All("gunBlack"), art.items);
        kit.Box(parent, "Stock", new Vector3(0.03f, 0.05f, 0.12f), new Vector3(0, 0.07f, -0.15f), a.All("gunMetal"), art.items);
        return Gun(parent, kit, new Vector3(0, 0.095f, 0.31f));
    }

    /// <summary>An assault rifle in tan with black fittings, 0.98 long, with a raked magazine.</summary>
    public static HeldParts BuildScar(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.itemAtlas;
        kit.Box(parent, "Receiver", new Vector3(0.065f, 0.1f, 0.42f), new Vector3(0, 0.09f, 0.12f), a.All("gunTan"), art.items);
        kit.Box(parent, "Rail", new Vector3(0.04f, 0.02f, 0.46f), new Vector3(0, 0.15f, 0.14f), a.All("gunBlack"), art.items);
        kit.Box(parent, "RearSight", new Vector3(0.03f, 0.035f, 0.03f), new Vector3(0, 0.175f, -0.04f), a.All("gunBlack"), art.items);
        kit.Box(parent, "FrontSight", new Vector3(0.02f, 0.045f, 0.02f), new Vector3(0, 0.18f, 0.34f), a.All("gunBlack"), art.items);
        kit.Box(parent, "Handguard", new Vector3(0.06f, 0.07f, 0.16f), new Vector3(0, 0.085f, 0.41f), a.All("gunTan"), art.items);
        kit.Box(parent, "Barrel", new Vector3(0.03f, 0.03f, 0.14f), new Vector3(0, 0.095f, 0.55f), Barrel(a), art.items);
        kit.Box(parent, "FlashHider", new Vector3(0.04f, 0.04f, 0.05f), new Vector3(0, 0.095f, 0.64f), Barrel(a), art.items);
        kit.TiltedBox(parent, "Magazine", new Vector3(0.045f, 0.18f, 0.07f), new Vector3(0, -0.035f, 0.14f), new Vector3(-12, 0, 0), a.All("gunBlack"), art.items);
        kit.TiltedBox(parent, "Grip", new Vector3(0.045f, 0.13f, 0.055f), new Vector3(0, -0.005f, -0.02f), new Vector3(-16, 0, 0), a.All("gunBlack"), art.items);
        kit.Box(parent, "Stock", new Vector3(0.05f, 0.09f, 0.22f), new Vector3(0, 0.075f, -0.2f), a.All("gunTan"), art.items);
        kit.Box(parent, "ButtPad", new Vector3(0.055f, 0.12f, 0.03f), new Vector3(0, 0.065f, -0.315f), a.All("gunBlack"), art.items);
        return Gun(parent, kit, new Vector3(0, 0.095f, 0.665f));
    }

    /// <summary>A pistol, 0.2 long: a steel slide on a black frame and grip.</summary>
    public static HeldParts BuildPistol(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.itemAtlas;
        kit.Box(parent, "Slide", new Vector3(0.04f, 0.045f, 0.2f), new Vector3(0, 0.075f, 0.055f), a.All("gunMetal"), art.items);
        kit.Box(parent, "Frame", new Vector3(0.036f, 0.03f, 0.15f), new Vector3(0, 0.04f, 0.05f), a.All("gunBlack"), art.items);
        kit.Box(parent, "BarrelEnd", new Vector3(0.02f, 0.02f, 0.01f), new Vector3(0, 0.08f, 0.158f), Barrel(a), art.items);
        kit.Box(parent, "TriggerGuard", new Vector3(0.02f, 0.035f, 0.05f), new Vector3(0, 0.012f, 0.06f), a.All("gunBlack"), art.items);
        kit.TiltedBox(parent, "Grip", new Vector3(0.04f, 0.12f, 0.055f), new Vector3(0, -0.005f, -0.01f), new Vector3(-12, 0, 0), a.All("gunBlack"), art.items);
        return Gun(parent, kit, new Vector3(0, 0.08f, 0.165f));
    }

    /// <summary>A block of the given material, 0.25 across, resting on the grip (its origin at the middle of its bottom face).</summary>
    public static HeldParts BuildBlock(Transform parent, Material blockMaterial)
    {
        var kit = new ModelKit(ArtLibrary.current);
        kit.Box(parent, "Block", Vector3.one * 0.25f, new Vector3(0, 0.125f, 0), BoxUv.Full, blockMaterial);
        return new HeldParts { root = parent, renderers = kit.allRenderers };
    }

    /// <summary>The door at 0.3 of its size (0.3 x 0.6), standing on the grip.</summary>
    public static HeldParts BuildDoor(Transform parent)
    {
        Transform small = Small(parent, "Door");
        DoorParts door = DoorModel.Build(small);
        return new HeldParts { root = parent, renderers = door.renderers };
    }

    /// <summary>The sign at 0.3 of its size, standing on the grip.</summary>
    public static HeldParts BuildSign(Transform parent)
    {
        Transform small = Small(parent, "Sign");
        SignParts sign = SignModel.Build(small);
        return new HeldParts { root = parent, renderers = sign.renderers };
    }

    private const float HeldScale = 0.3f;

    // Doors and signs stand on the centre of their bottom cell; lift the small copy so it stands on the grip.
    private static Transform Small(Transform parent, string name)
    {
        Transform t = ModelKit.Node(parent, name, new Vector3(0, 0.5f * HeldScale, 0));
        t.localScale = Vector3.one * HeldScale;
        return t;
    }

    private static BoxUv Barrel(ModelAtlas a)
    {
        Rect metal = a.Uv("gunMetal"), bore = a.Uv("bore");
        return new BoxUv(bore, metal, metal, metal, metal, metal);
    }

    private static HeldParts Gun(Transform parent, ModelKit kit, Vector3 muzzle)
        => new() { root = parent, muzzle = ModelKit.Node(parent, "Muzzle", muzzle), renderers = kit.allRenderers };
}
