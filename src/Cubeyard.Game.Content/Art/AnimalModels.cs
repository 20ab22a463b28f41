/*
 * Builds the horse, pig and chicken as trees of textured boxes under a transform the caller
 * supplies, which becomes the root of the returned AnimalParts. Each builder puts a Body node at
 * the trunk's centre, hangs pivot nodes for legs, head and tail from it and offsets the boxes from
 * those pivots, so turning one pivot swings the whole limb. Saddle then adds the tack and returns
 * the point on its top, from which Finish derives the rider's seat. The sizes are matched by hand:
 * leg boxes must add up to the hip height for the feet to stand at zero, and the saddle offsets to
 * the height constants.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The ridden animals, facing +Z with their feet on the root's origin: a horse with its saddle at
/// 1.47, a pig at 0.755 and a comically small chicken at 0.65.
/// </summary>
public static class AnimalModels
{
    /// <summary>
    /// The builder doesn't read this; it must equal the sum of its offsets: body 1.1, half the
    /// trunk 0.31 and saddle top 0.06 make 1.47. Change them together.
    /// </summary>
    public const float HorseSaddleHeight = 1.47f;
    /// <summary>
    /// Body 0.47 + mount 0.225 + saddle top 0.06.
    /// </summary>
    public const float PigSaddleHeight = 0.755f;
    /// <summary>
    /// Body 0.42 + mount 0.17 + saddle top 0.06.
    /// </summary>
    public const float ChickenSaddleHeight = 0.65f;

    public static AnimalParts BuildHorse(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.animalAtlas;
        Material m = art.animals;
        BoxUv coat = a.All("horseCoat");
        // Height of the trunk's centre above the ground. Children of Body subtract it to turn a
        // height above the ground into a local one.
        const float bodyY = 1.1f;

        Transform body = ModelKit.Node(parent, "Body", new Vector3(0, bodyY, 0));
        kit.Box(body, "Trunk", new Vector3(0.6f, 0.62f, 1.5f), Vector3.zero, coat, m);

        var legs = new List<Transform>();
        // The order fills AnimalParts.legs, which promises front legs first and left before right;
        // negative x is the animal's left.
        foreach (var (name, x, z) in new[] { ("LegFL", -0.19f, 0.56f), ("LegFR", 0.19f, 0.56f), ("LegRL", -0.19f, -0.56f), ("LegRR", 0.19f, -0.56f) })
        {
            // The hip is 0.85 above the ground, so -0.25 in Body's space. The trunk's underside is
            // at 1.1 - 0.31 = 0.79, which leaves the pivot 0.06 inside the trunk and the top of
            // the leg covered.
            Transform leg = ModelKit.Node(body, name, new Vector3(x, 0.85f - bodyY, z));
            kit.Box(leg, name + "Mesh", new Vector3(0.18f, 0.68f, 0.2f), new Vector3(0, -0.34f, 0), coat, m);
            // The leg box spans 0 to -0.68 below the hip and the hoof -0.68 to -0.85, which lands
            // exactly on the ground. The three numbers and the hip height have to change together.
            kit.Box(leg, name + "Hoof", new Vector3(0.2f, 0.17f, 0.22f), new Vector3(0, -0.765f, 0.005f), a.All("hoof"), m);
            legs.Add(leg);
        }

        Transform head = ModelKit.Node(body, "Head", new Vector3(0, 0.2f, 0.66f));
        // Placed at the neck's middle, not its base: the 30 degree tilt brings the lower end back
        // near the Head pivot and the upper end forward to the skull.
        Transform neck = ModelKit.Node(head, "Neck", new Vector3(0, 0.28f, 0.12f), new Vector3(30, 0, 0));
        kit.Box(neck, "NeckMesh", new Vector3(0.3f, 0.72f, 0.36f), Vector3.zero, coat, m);
        kit.Box(neck, "Mane", new Vector3(0.1f, 0.8f, 0.1f), new Vector3(0, 0.04f, -0.2f), a.All("horseMane"), m);
        // A child of Head rather than Neck, so its 25 degrees aren't added to the neck's tilt, yet
        // both still turn with Head.
        Transform skull = ModelKit.Node(head, "Skull", new Vector3(0, 0.62f, 0.36f), new Vector3(25, 0, 0));
        kit.Box(skull, "SkullMesh", new Vector3(0.3f, 0.3f, 0.5f), new Vector3(0, 0, 0.1f), coat, m);
        Rect muzzleFront = a.Uv("horseMuzzle"), coatUv = a.Uv("horseCoat");
        // Only the first face shows the nostrils; the other five take the coat so they don't
        // repeat around the box.
        kit.Box(skull, "Muzzle", new Vector3(0.27f, 0.25f, 0.16f), new Vector3(0, -0.02f, 0.42f), new BoxUv(muzzleFront, coatUv, coatUv, coatUv, coatUv, coatUv), m);
        foreach (float x in new[] { -0.155f, 0.155f })
        {
            // The skull's side is at 0.15 and the eye spans 0.1475 to 0.1625, so it is sunk
            // slightly and stands proud without sharing a plane with the skull.
            kit.Box(skull, "Eye", new Vector3(0.015f, 0.06f, 0.06f), new Vector3(x, 0.05f, 0.02f), a.All("eye"), m);
            kit.Box(skull, "Ear", new Vector3(0.07f, 0.14f, 0.05f), new Vector3(x * 0.6f, 0.2f, -0.1f), coat, m);
        }
        kit.Box(skull, "Forelock", new Vector3(0.12f, 0.1f, 0.08f), new Vector3(0, 0.16f, 0f), a.All("horseMane"), m);

        // A positive tilt swings the hanging box's lower end backwards, away from the hind legs.
        Transform tail = ModelKit.Node(body, "Tail", new Vector3(0, 0.22f, -0.75f), new Vector3(25, 0, 0));
        kit.Box(tail, "TailMesh", new Vector3(0.12f, 0.7f, 0.12f), new Vector3(0, -0.32f, 0), a.All("horseMane"), m);

        Transform saddle = Saddle(kit, a, m, body, new Vector3(0, 0.31f, 0.05f), 0.64f, 0.5f, 0.66f, 0.62f, true);
        return Finish(parent, kit, body, head, tail, legs, saddle, 0.6f);
    }

    public static AnimalParts BuildPig(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.animalAtlas;
        Material m = art.animals;
        BoxUv skin = a.All("pigSkin");
        const float bodyY = 0.47f;

        Transform body = ModelKit.Node(parent, "Body", new Vector3(0, bodyY, 0));
        kit.Box(body, "Trunk", new Vector3(0.55f, 0.45f, 0.85f), Vector3.zero, skin, m);
        var legs = new List<Transform>();
        foreach (var (name, x, z) in new[] { ("LegFL", -0.16f, 0.28f), ("LegFR", 0.16f, 0.28f), ("LegRL", -0.16f, -0.28f), ("LegRR", 0.16f, -0.28f) })
        {
            // Hip at 0.28: the leg takes 0.2 and the trotter 0.08, together reaching the ground.
            Transform leg = ModelKit.Node(body, name, new Vector3(x, 0.28f - bodyY, z));
            kit.Box(leg, name + "Mesh", new Vector3(0.17f, 0.2f, 0.17f), new Vector3(0, -0.1f, 0), skin, m);
            kit.Box(leg, name + "Trotter", new Vector3(0.175f, 0.08f, 0.175f), new Vector3(0, -0.24f, 0), a.All("trotter"), m);
            legs.Add(leg);
        }

        Transform head = ModelKit.Node(body, "Head", new Vector3(0, 0.04f, 0.42f));
        kit.Box(head, "HeadMesh", new Vector3(0.42f, 0.4f, 0.34f), new Vector3(0, 0.02f, 0.15f), skin, m);
        Rect snout = a.Uv("pigSnout"), trotter = a.Uv("trotter");
        kit.Box(head, "Snout", new Vector3(0.22f, 0.16f, 0.07f), new Vector3(0, -0.04f, 0.355f), new BoxUv(snout, trotter, trotter, trotter, trotter, trotter), m);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            kit.Box(head, "Eye", new Vector3(0.05f, 0.05f, 0.015f), new Vector3(x, 0.09f, 0.325f), a.All("eye"), m);
            kit.TiltedBox(head, "Ear", new Vector3(0.1f, 0.1f, 0.04f), new Vector3(x * 1.15f, 0.24f, 0.12f), new Vector3(35, 0, 0), a.All("trotter"), m);
        }
        // This tail points up from its pivot, so leaning it backwards takes a negative angle,
        // unlike the horse's.
        Transform tail = ModelKit.Node(body, "Tail", new Vector3(0, 0.12f, -0.43f), new Vector3(-30, 0, 0));
        kit.Box(tail, "TailMesh", new Vector3(0.05f, 0.12f, 0.05f), new Vector3(0, 0.05f, 0), a.All("trotter"), m);

        Transform saddle = Saddle(kit, a, m, body, new Vector3(0, 0.225f, -0.02f), 0.5f, 0.38f, 0.56f, 0.46f, false);
        return Finish(parent, kit, body, head, tail, legs, saddle, 0.55f);
    }

    public static AnimalParts BuildChicken(Transform parent)
    {
        ArtLibrary art = ArtLibrary.current;
        var kit = new ModelKit(art);
        ModelAtlas a = art.animalAtlas;
        Material m = art.animals;
        BoxUv feathers = a.All("feathers");
        const float bodyY = 0.42f;

        Transform body = ModelKit.Node(parent, "Body", new Vector3(0, bodyY, 0));
        kit.Box(body, "Trunk", new Vector3(0.36f, 0.34f, 0.46f), Vector3.zero, feathers, m);
        var legs = new List<Transform>();
        foreach (var (name, x) in new[] { ("LegL", -0.09f), ("LegR", 0.09f) })
        {
            // Hip at 0.26: the leg takes 0.22 and the foot 0.04.
            Transform leg = ModelKit.Node(body, name, new Vector3(x, 0.26f - bodyY, 0.02f));
            kit.Box(leg, name + "Mesh", new Vector3(0.05f, 0.22f, 0.05f), new Vector3(0, -0.11f, 0), a.All("chickenLeg"), m);
            kit.Box(leg, name + "Foot", new Vector3(0.1f, 0.04f, 0.14f), new Vector3(0, -0.24f, 0.03f), a.All("chickenLeg"), m);
            legs.Add(leg);
        }

        Transform head = ModelKit.Node(body, "Head", new Vector3(0, 0.13f, 0.2f));
        kit.Box(head, "HeadMesh", new Vector3(0.2f, 0.3f, 0.2f), new Vector3(0, 0.12f, 0.03f), feathers, m);
        kit.Box(head, "Beak", new Vector3(0.1f, 0.07f, 0.09f), new Vector3(0, 0.14f, 0.17f), a.All("beak"), m);
        kit.Box(head, "Comb", new Vector3(0.05f, 0.1f, 0.14f), new Vector3(0, 0.31f, 0.03f), a.All("comb"), m);
        kit.Box(head, "Wattle", new Vector3(0.05f, 0.08f, 0.04f), new Vector3(0, 0.05f, 0.15f), a.All("comb"), m);
        foreach (float x in new[] { -0.101f, 0.101f })
            kit.Box(head, "Eye", new Vector3(0.015f, 0.05f, 0.05f), new Vector3(x, 0.18f, 0.07f), a.All("eye"), m);

        // The pivot lies on the trunk's side, 0.18 out. The mesh is shifted outwards by half its
        // thickness, so its inner face rests against the trunk, and hangs down so that the wing
        // flaps from its top.
        Transform wingL = ModelKit.Node(body, "WingL", new Vector3(-0.18f, 0.12f, 0));
        kit.Box(wingL, "WingLMesh", new Vector3(0.05f, 0.25f, 0.34f), new Vector3(-0.025f, -0.11f, -0.02f), a.All("wing"), m);
        Transform wingR = ModelKit.Node(body, "WingR", new Vector3(0.18f, 0.12f, 0));
        kit.Box(wingR, "WingRMesh", new Vector3(0.05f, 0.25f, 0.34f), new Vector3(0.025f, -0.11f, -0.02f), a.All("wing"), m);
        Transform tail = ModelKit.Node(body, "Tail", new Vector3(0, 0.08f, -0.22f), new Vector3(-25, 0, 0));
        kit.Box(tail, "TailMesh", new Vector3(0.26f, 0.24f, 0.08f), new Vector3(0, 0.08f, -0.03f), a.All("wing"), m);

        Transform saddle = Saddle(kit, a, m, body, new Vector3(0, 0.17f, -0.02f), 0.3f, 0.26f, 0.4f, 0.3f, false);
        var parts = Finish(parent, kit, body, head, tail, legs, saddle, 0.4f);
        // Finish leaves the wings null and the properties are init-only, so adding them means
        // copying every part into a new object.
        return new AnimalParts
        {
            root = parts.root, body = parts.body, head = parts.head, tail = parts.tail, legs = parts.legs, wingL = wingL, wingR = wingR,
            saddle = parts.saddle, seat = parts.seat, exit = parts.exit, renderers = parts.renderers,
        };
    }

    // A leather seat on a striped blanket, optionally with a horn and cantle; returns the point on its top.
    private static Transform Saddle(ModelKit kit, ModelAtlas a, Material m, Transform body, Vector3 onBack, float width, float length, float blanketWidth, float blanketLength, bool horn)
    {
        // onBack must lie on the trunk's top face, half the trunk's height above Body, as
        // everything below is stacked upwards from it.
        Transform mount = ModelKit.Node(body, "SaddleMount", onBack);
        kit.Box(mount, "Blanket", new Vector3(blanketWidth, 0.02f, blanketLength), new Vector3(0, 0.01f, 0), a.All("blanket"), m);
        // The blanket hangs down both flanks, so the saddle shows from the side.
        foreach (float x in new[] { -blanketWidth / 2f, blanketWidth / 2f })
            kit.Box(mount, "BlanketFlap", new Vector3(0.02f, blanketWidth * 0.4f, blanketLength * 0.9f), new Vector3(x, -blanketWidth * 0.2f + 0.01f, 0), a.All("blanket"), m);
        // Spans 0.02 to 0.06: it lies on the blanket's top, and its own top is the height of the
        // Saddle node.
        kit.Box(mount, "SaddleLeather", new Vector3(width, 0.04f, length), new Vector3(0, 0.04f, 0), a.All("saddle"), m);
        if (horn)
        {
            // Stands on the leather from 0.06 up; backing off by half its depth keeps its front
            // flush with the seat's edge.
            kit.Box(mount, "Horn", new Vector3(0.16f, 0.08f, 0.06f), new Vector3(0, 0.1f, length / 2f - 0.03f), a.All("saddle"), m);
            kit.Box(mount, "Cantle", new Vector3(width * 0.6f, 0.08f, 0.06f), new Vector3(0, 0.1f, -length / 2f + 0.03f), a.All("saddle"), m);
            // The extra 0.02 puts the stirrups against the outer faces of the flaps instead of
            // inside them.
            foreach (float x in new[] { -blanketWidth / 2f - 0.02f, blanketWidth / 2f + 0.02f })
                kit.Box(mount, "Stirrup", new Vector3(0.02f, 0.4f, 0.05f), new Vector3(x, -0.2f, 0), a.All("saddle"), m);
        }
        return ModelKit.Node(mount, "Saddle", new Vector3(0, 0.06f, 0));
    }

    /// <summary>
    /// Runs after the last box is added, so that the kit's renderers cover the whole animal.
    /// </summary>
    private static AnimalParts Finish(Transform parent, ModelKit kit, Transform body, Transform head, Transform tail, List<Transform> legs, Transform saddle, float halfWidthForExit)
    {
        // A sibling of Saddle under the mount, so it follows Body's movement; lowering the rider's
        // root by the hip height brings the hips level with the saddle top.
        Transform seat = ModelKit.Node(saddle.parent!, "Seat", saddle.localPosition - new Vector3(0, PlayerModel.HipHeight, 0));
        // Hangs from the root, not Body, so animating the trunk doesn't move it. For the horse, x
        // is -0.6 - 0.5 = -1.1.
        Transform exit = ModelKit.Node(parent, "Exit", new Vector3(-halfWidthForExit - 0.5f, 0, 0));
        return new AnimalParts { root = parent, body = body, head = head, tail = tail, legs = legs, saddle = saddle, seat = seat, exit = exit, renderers = kit.allRenderers };
    }
}
