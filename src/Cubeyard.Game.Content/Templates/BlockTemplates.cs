using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The block templates of every shape ("Blocks/Block" + shape, and "90" variants turned a quarter
/// back), the ten placement previews under "VisualObjects/", and the break effect with its pieces.
/// A block is one object: a box collider, a network view and the block, which is its own static box for the window.
/// </summary>
public static class BlockTemplates
{
    public const string BreakEffect = ResourcePaths.BlockBreakEffect;
    public const string BreakPiece = ResourcePaths.BlockBreakPiece;

    /// <summary>How far a preview's trigger stays inside its shape, so touching a neighbour is not an overlap.</summary>
    public const float PreviewInset = 0.05f;

    /// <summary>Break pieces aimed at per block; small shapes get several per cell, large ones one.</summary>
    private const int PiecesPerBlock = 8;

    private static readonly BuildType[] BlockTypes =
    {
        BuildType.x1x2x, BuildType.x2x1x, BuildType.x2x1x2x, BuildType.x2x2x,
        BuildType.x4x2x, BuildType.x4x1x2x, BuildType.x4x1x, BuildType.x4x1x4x,
    };

    public static void Register(GameEngine engine)
    {
        var t = engine.Templates;
        foreach (BuildType type in BlockTypes)
        {
            BlockShape shape = BlockShape.Of(type);
            RegisterBlock(engine, ResourcePaths.Block(ResourcePaths.BlockName(type)), shape);
            if (BlockShape.HasQuarterVariant(type)) RegisterBlock(engine, ResourcePaths.Block(ResourcePaths.BlockName(type, quarterVariant: true)), shape.TurnedQuarterBack());
        }
        foreach (BuildType type in Enum.GetValues<BuildType>())
        {
            BlockShape shape = BlockShape.Of(type);
            Mesh mesh = Mesh.CreateBox(shape.size + Vector3.one * 0.02f, shape.center, "Preview " + type);
            t.Register(BuildManager.PreviewTemplates[(int)type], root => BuildPreview(root, shape, mesh));
        }
        t.Register(BreakEffect, root =>
        {
            root.AddComponent<DestoyBlockParticle>().block_prefab = engine.Templates.Find(BreakPiece);
        });
        t.Register(BreakPiece, root =>
        {
            root.tag = VisualBlock.PieceTag;
            root.layer = GameLayers.Debris;
            BreakPieceModel.Build(root, ArtLibrary.current.blocks.materials[0]);
            root.AddComponent<BoxCollider>().size = Vector3.one * BreakPieceModel.Size;
            var body = root.AddComponent<Rigidbody>();
            body.mass = 0.2f;
        });
    }

    private static void RegisterBlock(GameEngine engine, string path, BlockShape shape)
    {
        var parts = new BlockParts(Mesh.CreateBox(shape.size, shape.center, path), PiecePoints(shape));
        engine.Templates.Register(path, root =>
        {
            root.tag = Block.Tag;
            root.AddComponent<NetworkView>();
            var collider = root.AddComponent<BoxCollider>();
            collider.size = shape.size;
            collider.center = shape.center;
            var block = root.AddComponent<Block>();
            block.block_parts = parts;
        });
    }

    private static void BuildPreview(GameObject root, BlockShape shape, Mesh mesh)
    {
        root.layer = GameLayers.Preview;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.shadowCastingMode = ShadowCasting.Off;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = shape.size - Vector3.one * (2f * PreviewInset);
        trigger.center = shape.center;
        root.AddComponent<VisualBlock>();
    }

    /// <summary>Points spread evenly through the shape's cells: 2 x 2 x 2 per cell for one or two cells, fewer as shapes grow.</summary>
    public static Vector3[] PiecePoints(BlockShape shape)
    {
        Vector3 size = shape.size;
        int cells = (int)(size.x * size.y * size.z);
        int perCell = Math.Max(1, PiecesPerBlock / cells);
        Vector3[] offsets = perCell switch
        {
            >= 8 => Corners(0.25f),
            >= 4 => new[] { new Vector3(-0.25f, -0.2f, -0.25f), new Vector3(0.25f, -0.2f, 0.25f), new Vector3(-0.25f, 0.2f, 0.25f), new Vector3(0.25f, 0.2f, -0.25f) },
            >= 2 => new[] { new Vector3(-0.25f, -0.15f, 0f), new Vector3(0.25f, 0.15f, 0f) },
            _ => new[] { Vector3.zero },
        };
        var points = new List<Vector3>();
        for (float x = shape.low.x; x <= shape.high.x; x++)
            for (float y = shape.low.y; y <= shape.high.y; y++)
                for (float z = shape.low.z; z <= shape.high.z; z++)
                    foreach (Vector3 o in offsets) points.Add(new Vector3(x, y, z) + o);
        return points.ToArray();
    }

    private static Vector3[] Corners(float d)
    {
        var list = new Vector3[8];
        for (int i = 0; i < 8; i++) list[i] = new Vector3((i & 1) == 0 ? -d : d, (i & 2) == 0 ? -d : d, (i & 4) == 0 ? -d : d);
        return list;
    }
}
