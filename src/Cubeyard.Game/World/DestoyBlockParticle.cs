using System.Collections;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.Timing;

namespace Cubeyard.Game.World;

/// <summary>
/// The break effect of a block: one small piece in the block's material at each of its points,
/// tumbled and scattered a little, removed one by one after a pause. With n points the effect
/// lasts <see cref="start_delay"/> + <see cref="piece_interval"/> × n seconds.
/// </summary>
public sealed class DestoyBlockParticle : Behaviour
{
    public ObjectTemplate? block_prefab;
    public readonly List<GameObject> blocks = new();
    public float piece_interval = 0.3f;
    public float start_delay = 1.5f;
    public readonly List<Vector3> piece_positions = new();
    public int material_id;

    /// <summary>Records the world position of each of the block's points, in order, and the material index.</summary>
    public void SetSettings(int texture, Transform block, Vector3[] points)
    {
        material_id = texture;
        piece_positions.Clear();
        foreach (Vector3 p in points) piece_positions.Add(block.TransformPoint(p));
    }

    protected override void Start()
    {
        Random rng = GameEngine.Current.Random;
        if (BuildManager.Current is not { } build) return;
        Material material = build.GetBlockMaterial(material_id);
        foreach (Vector3 at in piece_positions)
        {
            GameObject piece = Instantiate(block_prefab!, at, Quaternion.identity);
            piece.transform.rotation = Quaternion.Euler(rng.Next(-359, 361), rng.Next(-359, 361), rng.Next(-359, 361));
            piece.transform.position += new Vector3((float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() * 0.5f, (float)rng.NextDouble() * 0.5f);
            MeshRenderer? r = piece.GetComponentInChildren<MeshRenderer>();
            if (r is not null) r.material = material;
            blocks.Add(piece);
        }
        StartCoroutine(RemovePieces());
    }

    private IEnumerator RemovePieces()
    {
        yield return new WaitForSeconds(start_delay);
        foreach (GameObject piece in blocks)
        {
            Destroy(piece);
            yield return new WaitForSeconds(piece_interval);
        }
        Destroy(gameObject);
    }
}
