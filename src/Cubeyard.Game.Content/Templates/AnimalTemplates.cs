using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Vehicles;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The ridden animals "Vehicles/VehicleHorse", "Vehicles/VehiclePig" and "Vehicles/VehicleChicken":
/// the art's animal on a character controller, its body ("Body", turned by the
/// <see cref="HorseController"/>) carrying the saddle's seat and the exit spot beside its left flank,
/// an animator whose bool "run" swings the legs at a trot and whose idle sways the tail and head,
/// and a network view that a boarding rider may take over, streaming the seats and health, the
/// heading and running flag, then the position.
/// </summary>
public static class AnimalTemplates
{
    public const string HorsePath = ResourcePaths.Horse, PigPath = ResourcePaths.Pig, ChickenPath = ResourcePaths.Chicken;

    /// <summary>
    /// One animal: its model, seats, walking speed in units per second, the size of its controller's
    /// capsule, and the room its model needs where it is spawned (hooves to ears, and twice the
    /// longer of the head's and the tail's reach from the feet).
    /// </summary>
    private sealed record Kind(string path, Func<Transform, AnimalParts> build, int seats, float speed, float height, float radius, float stride, Vector3 space);

    private static readonly Kind[] kinds =
    {
        new(HorsePath, AnimalModels.BuildHorse, 2, 7f, 1.7f, 0.45f, 0.55f, new Vector3(0.75f, 2.25f, 3.05f)),
        new(PigPath, AnimalModels.BuildPig, 1, 4.5f, 0.8f, 0.35f, 0.4f, new Vector3(0.6f, 0.85f, 1.65f)),
        new(ChickenPath, AnimalModels.BuildChicken, 1, 4f, 0.6f, 0.22f, 0.3f, new Vector3(0.5f, 0.95f, 0.85f)),
    };

    public static void Register(GameEngine engine)
    {
        foreach (Kind kind in kinds)
        {
            engine.Templates.RegisterAsset(VehicleSpace.PathOf(kind.path), new VehicleSpace(kind.space));
            engine.Templates.Register(kind.path, root => Build(root, kind));
        }
    }

    private static void Build(GameObject root, Kind kind)
    {
        root.tag = Tags.Vehicle;
        AnimalParts parts = kind.build(root.transform);
        // The exit spot turns with the body, so the rider always steps off beside the animal's left flank.
        parts.exit.SetParent(parts.body, true);

        CharacterController character = root.AddComponent<CharacterController>();
        character.height = kind.height;
        character.radius = kind.radius;
        character.center = new Vector3(0f, kind.height / 2f + character.skinWidth, 0f);

        Animator animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Gait(parts, kind.stride);

        HorseController horse = root.AddComponent<HorseController>();
        horse.horse = parts.body;
        horse.speed = kind.speed;

        VH_AnimalDrive drive = root.AddComponent<VH_AnimalDrive>();
        drive.vehicle_type = VehicleType.DriveAnimal;
        drive.players = new List<int>(new int[kind.seats]);
        drive.sit_point = parts.seat;
        drive.exit_point = parts.exit;
        drive.horse_controller = horse;

        NetworkTransformSync sync = root.AddComponent<NetworkTransformSync>();
        NetworkView view = root.AddComponent<NetworkView>();
        view.OwnershipTransfer = OwnershipOption.Takeover;
        view.ObservedComponents = new List<Component> { drive, horse, sync };
    }

    /// <summary>"Idle" (a slow sway of the tail and a nod) and "Run" (diagonal legs in step, wings flapping), switched by "run".</summary>
    private static AnimatorController Gait(AnimalParts parts, float stride)
    {
        string Path(Transform t) => parts.body.name + "/" + t.name;
        var controller = new AnimatorController("Animal");
        controller.AddParameter(HorseController.RunParameter, AnimatorControllerParameterType.Bool);

        var idle = new AnimationClip("Idle", 2.4f, loop: true);
        foreach (Transform leg in parts.legs) Hold(idle, Path(leg), leg.localEulerAngles);
        if (parts.tail is { } tail) Swing(idle, Path(tail), tail.localEulerAngles, new Vector3(0f, 0f, 12f), 0f);
        Swing(idle, Path(parts.head), parts.head.localEulerAngles, new Vector3(4f, 0f, 0f), 0.25f);

        var run = new AnimationClip("Run", stride, loop: true);
        for (int i = 0; i < parts.legs.Count; i++)
        {
            Transform leg = parts.legs[i];
            // Front left with rear right, front right with rear left; a two-legged animal alternates.
            bool firstPair = parts.legs.Count == 4 ? i is 0 or 3 : i == 0;
            Swing(run, Path(leg), leg.localEulerAngles, new Vector3(32f, 0f, 0f), firstPair ? 0f : 0.5f);
        }
        Swing(run, Path(parts.head), parts.head.localEulerAngles, new Vector3(6f, 0f, 0f), 0.25f);
        if (parts.wingL is { } wingL) Swing(run, Path(wingL), wingL.localEulerAngles, new Vector3(0f, 0f, -40f), 0f);
        if (parts.wingR is { } wingR) Swing(run, Path(wingR), wingR.localEulerAngles, new Vector3(0f, 0f, 40f), 0f);

        AnimatorState still = controller.AddState("Idle", idle);
        AnimatorState running = controller.AddState("Run", run);
        still.AddTransition(running).AddCondition(AnimatorConditionMode.If, 0f, HorseController.RunParameter).WithDuration(0.15f);
        running.AddTransition(still).AddCondition(AnimatorConditionMode.IfNot, 0f, HorseController.RunParameter).WithDuration(0.2f);
        return controller;
    }

    private static void Hold(AnimationClip clip, string path, Vector3 rest)
        => clip.SetCurve(path, CurveProperty.LocalEulerAngles, new Keyframe(0f, rest), new Keyframe(clip.length, rest));

    /// <summary>Swings about the rest angles by +amplitude and -amplitude over one loop, starting <paramref name="phase"/> of a loop late.</summary>
    private static void Swing(AnimationClip clip, string path, Vector3 rest, Vector3 amplitude, float phase)
    {
        var keys = new Keyframe[9];
        for (int k = 0; k < keys.Length; k++)
        {
            float t = k / 8f;
            float wave = MathF.Sin((t - phase) * 2f * MathF.PI);
            keys[k] = new Keyframe(t * clip.length, rest + amplitude * wave);
        }
        clip.SetCurve(path, CurveProperty.LocalEulerAngles, CurveInterpolation.Smooth, keys);
    }
}
