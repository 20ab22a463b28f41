using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The game's material list: the block materials and their icons, parallel lists indexed by the
/// material index (a block's material, an item's material and the ground texture share it).
/// Glass is drawn blended, leaves cut out, everything else opaque.
/// </summary>
public sealed class BlockMaterials
{
    public IReadOnlyList<Texture2D> textures { get; }
    public IReadOnlyList<Material> materials { get; }
    /// <summary>A 32x32 isometric picture of each block.</summary>
    public IReadOnlyList<Sprite> sprites { get; }

    private BlockMaterials(Texture2D[] textures, Material[] materials, Sprite[] sprites)
    {
        this.textures = textures;
        this.materials = materials;
        this.sprites = sprites;
    }

    public int count => materials.Count;

    /// <summary>Paints the 16 textures and builds their materials and icons.</summary>
    public static BlockMaterials Create()
    {
        Texture2D[] textures = BlockTextures.CreateAll();
        var materials = new Material[textures.Length];
        var sprites = new Sprite[textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            string name = BlockTextures.names[i];
            materials[i] = new Material(name)
            {
                mainTexture = textures[i],
                renderMode = i switch { 2 => RenderMode.Cutout, 6 => RenderMode.Transparent, _ => RenderMode.Opaque },
            };
            sprites[i] = new Sprite(name, BlockIcon.Draw(textures[i], name + " icon"));
        }
        return new BlockMaterials(textures, materials, sprites);
    }
}
