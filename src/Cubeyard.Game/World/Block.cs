using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.World;

/// <summary>
/// A placed block: it shows one of the block materials, takes damage on the client that owns it, and
/// when its hit points are used up breaks on every client, leaving a short effect of pieces in its
/// material. It has no update method, so any number of blocks cost nothing per frame, and no renderer:
/// it is itself the static block (<see cref="IStaticBlock"/>) the window draws merged into its chunk.
/// </summary>
public sealed class Block : Behaviour, IStaticBlock
{
    public const string Tag = Tags.Block;
    public const string BreakEffect = ResourcePaths.BlockBreakEffect;

    public float hp = 100f;
    public bool destroyed;
    /// <summary>Material index; online it comes from the instantiation data, offline the creator sets it before the block starts.</summary>
    public int block_texture;

    private BlockParts? parts;
    private Material? materialValue;
    private int renderSlot = -1;

    /// <summary>What every block of the template shares: the box mesh of its shape and where its break pieces appear. Set by the template.</summary>
    public BlockParts? block_parts
    {
        get => parts;
        set { parts = value; RenderWorld.StaticChanged(this); }
    }

    /// <summary>The box of the block's shape, which the window draws in <see cref="material"/> while the block is enabled.</summary>
    public Mesh? mesh => parts?.mesh;

    /// <summary>Points inside the shape, in the block's own space, where break pieces appear.</summary>
    public Vector3[] block_points => parts?.points ?? Array.Empty<Vector3>();

    /// <summary>The block material it shows: set at its start from <see cref="block_texture"/>.</summary>
    public Material? material
    {
        get => materialValue;
        set { materialValue = value; RenderWorld.StaticChanged(this); }
    }

    bool IStaticBlock.castsShadow => true;

    int IStaticBlock.renderSlot { get => renderSlot; set => renderSlot = value; }

    // Looked up when needed rather than kept: a block is hit seldom, and a placed block should stay small.
    private NetworkView? view => GetComponent<NetworkView>();

    protected override void Awake()
    {
        if (!Network.OfflineMode && view?.InstantiationData is [int texture, ..]) block_texture = texture;
    }

    protected override void OnEnable() => RenderWorld.Show(this);

    protected override void OnDisable() => RenderWorld.Hide(this);

    protected override void Start()
    {
        if (BuildManager.Current is not { } build) return;
        // A material index from a peer or a file that names no material becomes the first material, which the block then shows, breaks into and is saved with.
        if (!build.IsMaterial(block_texture)) block_texture = 0;
        material = build.GetBlockMaterial(block_texture);
    }

    /// <summary>Damage done on this client itself (offline, or by the owner's own hand).</summary>
    public void TakeDamage(float damage) => TakeDamage(damage, Network.LocalPlayer);

    /// <summary>A hit from a player: the one whose blow breaks the block is named as its breaker in the room's edit history.</summary>
    [RemoteCallable]
    public void TakeDamage(float damage, NetworkMessageInfo info) => TakeDamage(damage, info.Sender);

    /// <summary>Lowers the hit points on the owner only (damage that is not a finite number is ignored); the owner breaks the block once when they reach 0.</summary>
    private void TakeDamage(float damage, Engine.Networking.Player? hitter)
    {
        NetworkView? own = view;
        if ((own is not null && !own.IsMine) || !float.IsFinite(damage)) return;
        hp -= damage;
        if (hp > 0f || destroyed) return;
        destroyed = true;
        own?.RPC(nameof(DestroyRpc), RpcTarget.All);
        Network.Destroy(gameObject, hitter);
    }

    /// <summary>Tells every client that the removal which follows is a break, so it shows the effect.</summary>
    [RemoteCallable]
    public void DestroyRpc() => destroyed = true;

    protected override void OnDestroy()
    {
        if (!destroyed || !gameObject.scene.isLoaded || BuildManager.Current is null) return;
        GameObject effect = Instantiate(ResourcePaths.Template(BreakEffect), transform.position, transform.rotation);
        effect.GetComponent<DestoyBlockParticle>()!.SetSettings(block_texture, transform, block_points);
    }
}

/// <summary>
/// What every block of one template shares, made once with the template: the box mesh of its shape and
/// the points inside it where break pieces appear, so a placed block keeps one reference for both.
/// </summary>
public sealed class BlockParts(Mesh mesh, Vector3[] points)
{
    public Mesh mesh { get; } = mesh;

    public Vector3[] points { get; } = points;
}
