using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;

namespace Cubeyard.Game.World;

/// <summary>The block materials and their icons, parallel lists indexed by the material index.</summary>
public sealed class MaterialList
{
    public readonly List<Material> block_materials = new();
    public readonly List<Sprite> block_sprites = new();

    public static MaterialList From(BlockMaterials art)
    {
        var list = new MaterialList();
        list.block_materials.AddRange(art.materials);
        list.block_sprites.AddRange(art.sprites);
        return list;
    }
}
