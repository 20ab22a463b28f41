using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The blocky player figure: 1.8 units tall with its feet on the root's origin, facing +Z, built of
/// six boxes in the proportions of the skin (one skin pixel = 1.8 / 32 units): head 0.45 cube, torso
/// 0.45 x 0.675 x 0.225, arms and legs 0.225 x 0.675 x 0.225.
/// </summary>
public static class PlayerModel
{
    public const float Height = 1.8f;
    /// <summary>Height of the hip pivots above the feet; a seated figure's hips rest this far above its root.</summary>
    public const float HipHeight = 0.675f;
    /// <summary>Height of the shoulder pivots above the feet.</summary>
    public const float ShoulderHeight = 1.2375f;
    /// <summary>Height of the neck pivot above the feet.</summary>
    public const float NeckHeight = 1.35f;

    /// <summary>Adds the figure under <paramref name="parent"/>, dressed in <paramref name="skin"/>, with the running engine's art.</summary>
    public static PlayerParts Build(Transform parent, Material skin)
    {
        var kit = new ModelKit(ArtLibrary.current);
        const float p = SkinLayout.PixelSize;
        Vector3 limb = new(4 * p, 12 * p, 4 * p);

        Transform legR = ModelKit.Node(parent, "LegR", new Vector3(2 * p, HipHeight, 0));
        Transform legL = ModelKit.Node(parent, "LegL", new Vector3(-2 * p, HipHeight, 0));
        Transform body = ModelKit.Node(parent, "Body", new Vector3(0, HipHeight, 0));
        Transform head = ModelKit.Node(body, "Head", new Vector3(0, NeckHeight - HipHeight, 0));
        // Shoulder joints sit a little inside the top of each arm, so a swung arm stays on the torso.
        Transform armR = ModelKit.Node(body, "ArmR", new Vector3(6 * p, ShoulderHeight - HipHeight, 0));
        Transform armL = ModelKit.Node(body, "ArmL", new Vector3(-6 * p, ShoulderHeight - HipHeight, 0));
        Transform handR = ModelKit.Node(armR, "HandR", new Vector3(0, -9 * p, 0), new Vector3(90, 0, 0));

        var renderers = new[]
        {
            kit.Box(head, "HeadMesh", new Vector3(8 * p, 8 * p, 8 * p), new Vector3(0, 4 * p, 0), SkinLayout.Uv(SkinPart.Head), skin),
            kit.Box(body, "BodyMesh", new Vector3(8 * p, 12 * p, 4 * p), new Vector3(0, 6 * p, 0), SkinLayout.Uv(SkinPart.Body), skin),
            kit.Box(armR, "ArmRMesh", limb, new Vector3(0, -4 * p, 0), SkinLayout.Uv(SkinPart.ArmR), skin),
            kit.Box(armL, "ArmLMesh", limb, new Vector3(0, -4 * p, 0), SkinLayout.Uv(SkinPart.ArmL), skin),
            kit.Box(legR, "LegRMesh", limb, new Vector3(0, -6 * p, 0), SkinLayout.Uv(SkinPart.LegR), skin),
            kit.Box(legL, "LegLMesh", limb, new Vector3(0, -6 * p, 0), SkinLayout.Uv(SkinPart.LegL), skin),
        };
        return new PlayerParts { root = parent, body = body, head = head, armL = armL, armR = armR, legL = legL, legR = legR, handR = handR, renderers = renderers };
    }
}
