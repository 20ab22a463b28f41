using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.World;

/// <summary>The block materials and their icons, parallel lists indexed by the material index.</summary>
public sealed class MaterialList
{
    public readonly List<Material> block_materials = new();
    public readonly List<Sprite> block_sprites = new();

    public static MaterialList From(IEnumerable<Material> materials, IEnumerable<Sprite> sprites)
    {
        var list = new MaterialList();
        list.block_materials.AddRange(materials);
        list.block_sprites.AddRange(sprites);
        return list;
    }
}
