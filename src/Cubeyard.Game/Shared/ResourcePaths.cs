using Cubeyard.Engine.Templates;

namespace Cubeyard.Game.Shared;

/// <summary>
/// Every resource path the game asks for, built here and nowhere else. The paths travel over the
/// network (instantiations name their template) and into save files (elements are named after
/// templates), so each is kept letter for letter.
/// <para>
/// Templates: "MyPlayer" (the player), "PlayerCanvas" (the HUD), "Blocks/Block" + shape (+ "90" for a
/// shape turned a quarter), "Mechanism/" + mechanism, "Vehicles/" + vehicle (+ "/Space", the vehicle's
/// footprint), "VisualObjects/..." (the placement previews), "Particle/..." (break and hit effects),
/// "Other/..." and "Menu/..." (HUD and menu parts), "Icons/" + item and "Icons/Shapes/" + shape + "/" + material.
/// </para>
/// <para>
/// The generated art:
/// <code>
/// "Materials/BlockMaterials"         the material list (materials and icons by index)
/// "Textures/Blocks/0" .. "/15"       Texture2D  block textures, 16x16
/// "Materials/Blocks/0" .. "/15"      Material   block materials
/// "Sprites/Materials/0" .. "/15"     Sprite     block icons, 32x32
/// "Skins/0" .. "/2"                  Texture2D  player skins, 64x64 (builder, adventurer, pilot)
/// "Materials/Skins/0" .. "/2"        Material   player skin materials
/// "Materials/Models/Items"           Material   tools and guns
/// "Materials/Models/Animals"         Material   horse, pig, chicken
/// "Materials/Models/Car"             Material   car body, wheels, interior
/// "Materials/Models/CarGlass"        Material   car windows (transparent)
/// "Materials/Models/CarLights"       Material   car lamps (emissive)
/// "Materials/Models/Mechanisms"      Material   door and sign post
/// "Sounds/" + name                   AudioClip  the game's sounds
/// </code>
/// </para>
/// A path the game needs and nobody registered is named by the content's check at registration;
/// <see cref="Template"/> and <see cref="Asset{T}"/> fail the same clear way if one is asked for anyway.
/// </summary>
public static class ResourcePaths
{
    public const string Player = "MyPlayer";
    public const string Hud = "PlayerCanvas";

    public const string BlockFolder = "Blocks/";
    public const string MechanismFolder = "Mechanism/";
    public const string VehicleFolder = "Vehicles/";

    public const string Door = MechanismFolder + "MechanismDoor";
    public const string Sign = MechanismFolder + "MechanismSign";
    public const string Car = VehicleFolder + "VehicleCar";
    public const string Horse = VehicleFolder + "VehicleHorse";
    public const string Pig = VehicleFolder + "VehiclePig";
    public const string Chicken = VehicleFolder + "VehicleChicken";

    public const string BlockBreakEffect = "Particle/BlockParticle";
    public const string BlockBreakPiece = "Particle/BlockPiece";
    public const string GunHitEffect = "Particle/HitGun";
    public const string PickaxeHitEffect = "Particle/HitPickaxe";

    public const string FreeCamera = "Other/FreeCamera";
    public const string ChatLine = "Other/message_box";
    public const string CreativeSlot = "Other/CreativeSlot";
    public const string SettingsPanel = "Other/SettingsPanel";
    public const string PlayerListRow = "Other/PlayerListButton";
    public const string SavesList = "Other/SavesList";
    public const string LoadButton = "Other/LoadButton";
    public const string SaveMenu = "Other/SaveMenu";
    public const string ServerButton = "Menu/ServerButton";
    public const string PageSwitch = "Menu/PageSwitch";

    /// <summary>The placement previews, indexed by <see cref="BuildType"/>.</summary>
    public static readonly IReadOnlyList<string> Previews = new[]
    {
        "VisualObjects/Visual1x2", "VisualObjects/Visual2x1", "VisualObjects/Visual2x1x2", "VisualObjects/Visual2x2",
        "VisualObjects/Visual4x2", "VisualObjects/Visual4x2x2", "VisualObjects/Visual4x1", "VisualObjects/Visualx4x1x4x",
        "VisualObjects/VisualDoor", "VisualObjects/VisualSign",
    };

    public const string BlockMaterialList = "Materials/BlockMaterials";
    public const string ItemsMaterial = "Materials/Models/Items";
    public const string AnimalsMaterial = "Materials/Models/Animals";
    public const string CarMaterial = "Materials/Models/Car";
    public const string CarGlassMaterial = "Materials/Models/CarGlass";
    public const string CarLightsMaterial = "Materials/Models/CarLights";
    public const string MechanismsMaterial = "Materials/Models/Mechanisms";

    /// <summary>A block template by its name ("Block" + shape, + "90" for the quarter-turned variant).</summary>
    public static string Block(string name) => BlockFolder + name;

    /// <summary>
    /// The template name of a block of a shape: "Block" + shape, and + "90" for the variant that a block
    /// turned a quarter is placed as.
    /// </summary>
    public static string BlockName(BuildType shape, bool quarterVariant = false) => "Block" + shape + (quarterVariant ? "90" : "");

    /// <summary>The shape of a block template name ("Blockx2x1x90" is <see cref="BuildType.x2x1x"/>); false for a name that is no block's.</summary>
    public static bool TryShapeOf(string blockName, out BuildType shape)
    {
        shape = default;
        if (!blockName.StartsWith("Block", StringComparison.Ordinal)) return false;
        string rest = blockName["Block".Length..];
        if (rest.EndsWith("90", StringComparison.Ordinal)) rest = rest[..^2];
        return Enum.TryParse(rest, out shape) && shape < BuildType.Door && BlockName(shape) == "Block" + rest;
    }
    public static string Mechanism(string name) => MechanismFolder + name;
    public static string Vehicle(string name) => VehicleFolder + name;
    /// <summary>The asset holding a vehicle template's footprint.</summary>
    public static string VehicleSpace(string vehicleTemplate) => vehicleTemplate + "/Space";
    public static string Icon(string itemName) => "Icons/" + itemName;
    /// <summary>A block shape's picture in block material <paramref name="material"/>, for the block panel.</summary>
    public static string ShapeIcon(BuildType shape, int material) => "Icons/Shapes/" + shape + "/" + material;

    public static string BlockTexture(int index) => "Textures/Blocks/" + index;
    public static string BlockMaterial(int index) => "Materials/Blocks/" + index;
    public static string BlockSprite(int index) => "Sprites/Materials/" + index;
    public static string Skin(int index) => "Skins/" + index;
    public static string SkinMaterial(int index) => "Materials/Skins/" + index;
    public static string Sound(string name) => "Sounds/" + name;

    /// <summary>The template at <paramref name="path"/>; a path nobody registered fails here, by name.</summary>
    public static ObjectTemplate Template(string path) => Resources.Load(path) ?? throw Missing(path);

    /// <summary>The asset at <paramref name="path"/>; a path nobody registered fails here, by name.</summary>
    public static T Asset<T>(string path) where T : class => Resources.Load<T>(path) ?? throw Missing(path);

    public static InvalidOperationException Missing(string path) => new($"The resource \"{path}\" is not registered.");

    public static InvalidOperationException Missing(IEnumerable<string> paths)
        => new("These resources the game asks for are not registered: " + string.Join(", ", paths.Select(p => "\"" + p + "\"")) + ".");
}
