using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// All generated art of one engine: block materials and icons, skins, the models' materials and the
/// sounds. <see cref="Register"/> builds it once per engine and registers every asset under the paths
/// of <see cref="ResourcePaths"/>; the model builders take their materials from the running engine's library.
/// </summary>
public sealed class ArtLibrary
{
    private static readonly EngineLocal<ArtLibrary?> libraries = new();

    private readonly Dictionary<(Vector3 size, Vector3 center, BoxUv uv), Mesh> boxes = new();

    public BlockMaterials blocks { get; }
    public IReadOnlyList<Texture2D> skinTextures { get; }
    public IReadOnlyList<Material> skins { get; }
    public Material items { get; }
    public Material animals { get; }
    public Material car { get; }
    public Material carGlass { get; }
    public Material carLights { get; }
    public Material mechanisms { get; }
    /// <summary>Every sound by name (<see cref="GameSounds.names"/>).</summary>
    public IReadOnlyDictionary<string, AudioClip> sounds { get; }

    internal ModelAtlas itemAtlas { get; }
    internal ModelAtlas animalAtlas { get; }
    internal ModelAtlas carAtlas { get; }
    internal ModelAtlas mechanismAtlas { get; }

    /// <summary>Generates everything. Most callers want <see cref="Register"/>, which does this once per engine.</summary>
    public ArtLibrary()
    {
        blocks = BlockMaterials.Create();
        var skinTex = new Texture2D[SkinTextures.Count];
        var skinMat = new Material[SkinTextures.Count];
        for (int i = 0; i < skinTex.Length; i++)
        {
            skinTex[i] = SkinTextures.Create(i);
            skinMat[i] = new Material("Skin " + SkinTextures.names[i]) { mainTexture = skinTex[i] };
        }
        skinTextures = skinTex;
        skins = skinMat;

        itemAtlas = ItemArt.Create();
        animalAtlas = AnimalArt.Create();
        carAtlas = CarArt.Create();
        mechanismAtlas = MechanismArt.Create();
        items = new Material("Items") { mainTexture = itemAtlas.texture };
        animals = new Material("Animals") { mainTexture = animalAtlas.texture };
        car = new Material("Car") { mainTexture = carAtlas.texture };
        carGlass = new Material("Car glass") { mainTexture = carAtlas.texture, renderMode = RenderMode.Transparent };
        carLights = new Material("Car lights") { mainTexture = carAtlas.texture, emission = 0.8f };
        mechanisms = new Material("Mechanisms") { mainTexture = mechanismAtlas.texture };
        sounds = GameSounds.CreateAll();
    }

    /// <summary>The library of the engine running the current frame; <see cref="Register"/> must have run for it.</summary>
    public static ArtLibrary current => libraries.Value ?? throw new InvalidOperationException("No art is registered for this engine: call ArtLibrary.Register(engine) at start-up.");

    /// <summary>The engine's library, or null before <see cref="Register"/>.</summary>
    public static ArtLibrary? Of(GameEngine engine)
    {
        using (engine.Enter()) return libraries.Value;
    }

    /// <summary>
    /// Builds the art for the engine (once: a second call returns the same library) and registers
    /// every asset under its path of <see cref="ResourcePaths"/>.
    /// </summary>
    public static ArtLibrary Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.Enter())
        {
            if (libraries.Value is ArtLibrary existing) return existing;
            var art = new ArtLibrary();
            libraries.Value = art;
            var t = engine.Templates;
            t.RegisterAsset(ResourcePaths.BlockMaterialList, art.blocks);
            for (int i = 0; i < art.blocks.count; i++)
            {
                t.RegisterAsset(ResourcePaths.BlockTexture(i), art.blocks.textures[i]);
                t.RegisterAsset(ResourcePaths.BlockMaterial(i), art.blocks.materials[i]);
                t.RegisterAsset(ResourcePaths.BlockSprite(i), art.blocks.sprites[i]);
            }
            for (int i = 0; i < art.skins.Count; i++)
            {
                t.RegisterAsset(ResourcePaths.Skin(i), art.skinTextures[i]);
                t.RegisterAsset(ResourcePaths.SkinMaterial(i), art.skins[i]);
            }
            t.RegisterAsset(ResourcePaths.ItemsMaterial, art.items);
            t.RegisterAsset(ResourcePaths.AnimalsMaterial, art.animals);
            t.RegisterAsset(ResourcePaths.CarMaterial, art.car);
            t.RegisterAsset(ResourcePaths.CarGlassMaterial, art.carGlass);
            t.RegisterAsset(ResourcePaths.CarLightsMaterial, art.carLights);
            t.RegisterAsset(ResourcePaths.MechanismsMaterial, art.mechanisms);
            foreach (var (name, clip) in art.sounds) t.RegisterAsset(ResourcePaths.Sound(name), clip);
            return art;
        }
    }

    /// <summary>
    /// Lets the running engine build models with this library when it has none of its own: the window
    /// renders item icons in an engine of their own, from templates registered with the game's art.
    /// </summary>
    public static void Lend(ArtLibrary art)
    {
        libraries.Value ??= art;
    }

    /// <summary>One shared mesh per distinct box, so a hundred players cost one set of meshes.</summary>
    internal Mesh BoxMeshFor(Vector3 size, Vector3 center, BoxUv uv)
    {
        if (!boxes.TryGetValue((size, center, uv), out Mesh? mesh))
        {
            mesh = BoxMesh.Create(size, center, uv);
            boxes.Add((size, center, uv), mesh);
        }
        return mesh;
    }
}
