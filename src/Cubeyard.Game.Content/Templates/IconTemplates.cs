/*
 * Registers the item and shape icons with the engine's templates before anything asks for them by
 * path. Register pairs block names with ready-made sprites, then sends each other item through
 * Model, which stores a builder under "IconModels/" and a sprite that refers to it by the same
 * path. The builders run later, on a root object handed to them, and fill it with renderers. The
 * art library must already belong to the engine, since both the loops and the captured builders
 * read from it.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The item icons "Icons/" + item name: a block shows its material's picture; everything else is
/// its model, drawn by the window from a small template under "IconModels/". The block panel's shape
/// pictures (<see cref="ResourcePaths.ShapeIcon"/>) are boxes of the shape's size in each block material,
/// drawn only once shown.
/// </summary>
public static class IconTemplates
{
    public const string ModelRoot = "IconModels/";

    /// <summary>
    /// The order is a contract: each name's index is also its sprite's index in the art library, so
    /// "Wood" at 3 takes sprites[3]. Inserting or moving a name shifts the pictures of those after
    /// it.
    /// </summary>
    private static readonly string[] BlockNames =
    {
        "Brick", "BrickBrown", "Leaf", "Wood", "Cobblestone", "Dirt", "Glass", "BrickBlue",
        "WoodWhite", "Tree", "Sand", "Grass", "BrickFloor", "BrickBrownFloor", "BrickBlueFloor", "BrickRussetFloor",
    };

    public static void Register(GameEngine engine)
    {
        ArtLibrary art = ArtLibrary.Of(engine)!;
        var t = engine.Templates;
        // The names set the bound: fewer sprites than names throws here, while surplus sprites
        // simply get no icon.
        for (int i = 0; i < BlockNames.Length; i++) t.RegisterAsset(ResourcePaths.Icon(BlockNames[i]), art.blocks.sprites[i]);

        Model(engine, art, "CreativeMenu", root => MenuCubes(root, art));
        Model(engine, art, "PickAxe", root => HeldModels.BuildPickaxe(Turned(root, new Vector3(0, 90, -40))));
        Model(engine, art, "Sword", root => HeldModels.BuildSword(Turned(root, new Vector3(0, 90, -40))));
        Model(engine, art, "SMG", root => HeldModels.BuildSmg(Turned(root, new Vector3(0, -90, 0))));
        Model(engine, art, "SCAR", root => HeldModels.BuildScar(Turned(root, new Vector3(0, -90, 0))));
        Model(engine, art, "Pistol", root => HeldModels.BuildPistol(Turned(root, new Vector3(0, -90, 0))));
        Model(engine, art, "Apple", Apple);
        Model(engine, art, "VehicleHorse", root => AnimalModels.BuildHorse(Turned(root, new Vector3(0, -60, 0))));
        Model(engine, art, "VehiclePig", root => AnimalModels.BuildPig(Turned(root, new Vector3(0, -60, 0))));
        Model(engine, art, "VehicleChicken", root => AnimalModels.BuildChicken(Turned(root, new Vector3(0, -60, 0))));
        Model(engine, art, "VehicleCar", root => CarModel.Build(Turned(root, new Vector3(0, -60, 0))));
        Model(engine, art, "MechanismDoor", root => DoorModel.Build(Turned(root, new Vector3(0, 180, 0))));
        Model(engine, art, "MechanismSign", root => SignModel.Build(Turned(root, new Vector3(0, 180, 0))));

        foreach (BuildType type in Enum.GetValues<BuildType>())
        {
            // These two have no box shape icon; their icons come from the MechanismDoor and
            // MechanismSign models above.
            if (type is BuildType.Door or BuildType.Sign) continue;
            BlockShape shape = BlockShape.Of(type);
            // Made once per shape, outside the material loop, so the templates of that shape share
            // one mesh and differ only in material.
            Mesh mesh = Mesh.CreateBox(shape.size, shape.center, "Shape " + type);
            for (int material = 0; material < art.blocks.materials.Count; material++)
            {
                string path = ModelRoot + "Shapes/" + type + "/" + material;
                // Copied into a local of the loop body because the builder runs after the loop
                // ends. Had it captured the counter instead, it would see the final value, which
                // equals Count and is out of range.
                Material look = art.blocks.materials[material];
                t.Register(path, root =>
                {
                    ArtLibrary.Lend(art);
                    var r = root.AddComponent<MeshRenderer>();
                    r.mesh = mesh;
                    r.material = look;
                });
                // The sprite knows its model only by this path, so it must be the same string the
                // builder was registered under, ending for example in "/3" for material 3.
                t.RegisterAsset(ResourcePaths.ShapeIcon(type, material), Sprite.RenderedFrom("Shape " + type + " " + material, path));
            }
        }
    }

    private static void Model(GameEngine engine, ArtLibrary art, string item, Action<GameObject> build)
    {
        string path = ModelRoot + item;
        engine.Templates.Register(path, root =>
        {
            // Lending comes before building, so the model code runs with the library already lent.
            ArtLibrary.Lend(art);
            build(root);
        });
        engine.Templates.RegisterAsset(ResourcePaths.Icon(item), Sprite.RenderedFrom(item, path));
    }

    /// <summary>
    /// Puts the turn on a child node and returns that node for the model builder to fill, which
    /// leaves the root's own transform untouched.
    /// </summary>
    private static Transform Turned(GameObject root, Vector3 euler)
    {
        var node = new GameObject("Model");
        node.transform.SetParent(root.transform, false);
        node.transform.localRotation = Quaternion.Euler(euler);
        return node.transform;
    }

    // Four cubes of different materials in a step: the whole catalogue at hand.
    private static void MenuCubes(GameObject root, ArtLibrary art)
    {
        Mesh cube = Mesh.CreateCube();
        (Vector3 at, int material)[] cubes = { (new(0, 0, 0), 11), (new(1, 0, 0), 0), (new(0, 0, 1), 3), (new(0, 1, 0), 7) };
        // One corner cube with a neighbour along each axis. The highest index used is 11, so the
        // material list needs at least twelve entries.
        foreach (var (at, material) in cubes)
        {
            var go = new GameObject("Cube");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = cube;
            r.material = art.blocks.materials[material];
        }
    }

    private static void Apple(GameObject root)
    {
        (string name, Vector3 size, Vector3 at, Color color)[] parts =
        {
            ("Fruit", new(0.5f, 0.46f, 0.5f), new(0, 0.23f, 0), new(0.82f, 0.12f, 0.1f)),
            ("Cheek", new(0.4f, 0.38f, 0.54f), new(0, 0.22f, 0), new(0.9f, 0.22f, 0.16f)),
            ("Stem", new(0.05f, 0.14f, 0.05f), new(0, 0.52f, 0), new(0.36f, 0.22f, 0.1f)),
            ("Leaf", new(0.16f, 0.04f, 0.09f), new(0.09f, 0.55f, 0), new(0.3f, 0.65f, 0.2f)),
        };
        // The sizes make the parts interlock: the fruit reaches from 0 to 0.46 in height and the
        // stem starts at 0.45, while the cheek is narrower but 0.04 deeper, showing 0.02 at front
        // and back.
        foreach (var (name, size, at, color) in parts)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            var r = go.AddComponent<MeshRenderer>();
            // The offset goes into the mesh's centre, so the part's own transform stays at the
            // root's origin.
            r.mesh = Mesh.CreateBox(size, at, name);
            r.material = new Material("Apple " + name) { color = color };
        }
    }
}
