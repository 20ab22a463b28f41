using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The moving parts of a player figure, named in the hierarchy as the properties are: "Body" (the
/// torso, pivoting at the hips), "Head" (at the neck, under Body), "ArmL"/"ArmR" (at the shoulders,
/// under Body), "LegL"/"LegR" (at the hips, under the model's root) and "HandR" (the right fist,
/// under ArmR). Turning a pivot about X swings the part forwards or back.
/// </summary>
public sealed class PlayerParts
{
    public required Transform root { get; init; }
    public required Transform body { get; init; }
    public required Transform head { get; init; }
    public required Transform armL { get; init; }
    public required Transform armR { get; init; }
    public required Transform legL { get; init; }
    public required Transform legR { get; init; }
    /// <summary>
    /// The holding point: its forward runs along the arm towards the fingers and its up is the arm's
    /// forward, so a held model (grip at its origin) points where the arm points.
    /// </summary>
    public required Transform handR { get; init; }
    /// <summary>The six skinned boxes: head, body, arms and legs.</summary>
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }

    /// <summary>Dresses the figure in another skin material; models held in the hand keep theirs.</summary>
    public void SetSkin(Material skin)
    {
        foreach (MeshRenderer r in renderers) r.material = skin;
    }

    /// <summary>The parts of a figure built earlier under <paramref name="root"/> (for instance in a template), found by name.</summary>
    public static PlayerParts Find(Transform root)
    {
        Transform Part(string path) => root.Find(path) ?? throw new InvalidOperationException($"The player model has no part \"{path}\".");
        Transform body = Part("Body"), armR = Part("Body/ArmR"), armL = Part("Body/ArmL"), head = Part("Body/Head");
        Transform legL = Part("LegL"), legR = Part("LegR");
        MeshRenderer Skin(Transform t) => t.Find(t.name + "Mesh")!.gameObject.GetComponent<MeshRenderer>()!;
        return new PlayerParts
        {
            root = root, body = body, head = head, armL = armL, armR = armR, legL = legL, legR = legR, handR = Part("Body/ArmR/HandR"),
            renderers = new[] { Skin(head), Skin(body), Skin(armR), Skin(armL), Skin(legR), Skin(legL) },
        };
    }
}
