namespace Cubeyard.Game.Shared;

/// <summary>
/// The resource paths under which <see cref="ArtLibrary.Register"/> puts the generated art. Load them
/// with <c>Resources.Load&lt;T&gt;(path)</c>:
/// <code>
/// "Materials/BlockMaterials"         BlockMaterials  the material list (materials and icons by index)
/// "Textures/Blocks/0" .. "/15"       Texture2D       block textures, 16x16
/// "Materials/Blocks/0" .. "/15"      Material        block materials
/// "Sprites/Materials/0" .. "/15"     Sprite          block icons, 32x32
/// "Skins/0" .. "/2"                  Texture2D       player skins, 64x64 (builder, adventurer, pilot)
/// "Materials/Skins/0" .. "/2"        Material        player skin materials
/// "Materials/Models/Items"           Material        tools and guns
/// "Materials/Models/Animals"         Material        horse, pig, chicken
/// "Materials/Models/Car"             Material        car body, wheels, interior
/// "Materials/Models/CarGlass"        Material        car windows (transparent)
/// "Materials/Models/CarLights"       Material        car lamps (emissive)
/// "Materials/Models/Mechanisms"      Material        door and sign post
/// "Sounds/" + name                   AudioClip       see <see cref="GameSounds.names"/>
/// "Icons/Shapes/" + shape + "/" + i  Sprite          the block panel's shape pictures, in block material i
/// </code>
/// </summary>
public static class ArtPaths
{
    public const string BlockMaterialList = "Materials/BlockMaterials";
    public const string ItemsMaterial = "Materials/Models/Items";
    public const string AnimalsMaterial = "Materials/Models/Animals";
    public const string CarMaterial = "Materials/Models/Car";
    public const string CarGlassMaterial = "Materials/Models/CarGlass";
    public const string CarLightsMaterial = "Materials/Models/CarLights";
    public const string MechanismsMaterial = "Materials/Models/Mechanisms";

    public static string BlockTexture(int index) => "Textures/Blocks/" + index;
    public static string BlockMaterial(int index) => "Materials/Blocks/" + index;
    public static string BlockSprite(int index) => "Sprites/Materials/" + index;
    public static string Skin(int index) => "Skins/" + index;
    public static string SkinMaterial(int index) => "Materials/Skins/" + index;
    public static string Sound(string name) => "Sounds/" + name;
    public static string ShapeIcon(BuildType shape, int material) => "Icons/Shapes/" + shape + "/" + material;
}
