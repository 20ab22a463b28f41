using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.World;

/// <summary>
/// What it takes to put a placed block, door or sign back as it was: its template name ("Blockx2x1x90",
/// "Door", "Sign"), pose, block material, and a sign's text and colour.
/// </summary>
public readonly record struct EditedObject(string name, Vector3 position, Quaternion rotation, bool mechanism, int material, string signText, int signColor)
{
    private const string CloneSuffix = "(Clone)";

    /// <summary>The object's template name: its own name without the clone suffix.</summary>
    public static string TemplateName(GameObject go) => go.name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? go.name[..^CloneSuffix.Length] : go.name;

    /// <summary>A placed block, door or sign as it is now.</summary>
    public static EditedObject Of(GameObject go)
    {
        Mechanism? m = go.GetComponent<Mechanism>();
        Block? b = go.GetComponent<Block>();
        return new EditedObject(TemplateName(go), go.transform.position, go.transform.rotation, m is not null, b?.block_texture ?? 0, m?.sign_text ?? "", m?.sign_color ?? 0);
    }

    /// <summary>A key that finds the object again: its template and its cell (positions rounded to a hundredth).</summary>
    public (string, int, int, int) key => Key(name, position);

    public static (string, int, int, int) Key(string name, Vector3 p)
        => (name, (int)MathF.Round(p.x * 100f), (int)MathF.Round(p.y * 100f), (int)MathF.Round(p.z * 100f));
}
