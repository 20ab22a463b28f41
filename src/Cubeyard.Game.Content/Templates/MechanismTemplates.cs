using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Physics;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Core;
using Cubeyard.Game.Shared;
using Cubeyard.Game.World;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The door and the sign under "Mechanism/". The door's leaf swings on its hinge, driven by an
/// animator with the bool "Open"; only the leaf stops players, while rays find the doorway open or shut. The
/// sign carries a small canvas on its plate: a coloured panel and the text.
/// </summary>
public static class MechanismTemplates
{
    public const string DoorPath = ResourcePaths.Door;
    public const string SignPath = ResourcePaths.Sign;

    /// <summary>The plate colours a sign can take, in the order of the sign panel's buttons.</summary>
    public static readonly Color[] SignColors =
    {
        new(0.96f, 0.94f, 0.88f), new(0.95f, 0.55f, 0.5f), new(0.98f, 0.72f, 0.4f), new(0.98f, 0.9f, 0.45f),
        new(0.6f, 0.88f, 0.55f), new(0.55f, 0.78f, 0.98f), new(0.78f, 0.64f, 0.95f), new(0.62f, 0.62f, 0.64f),
    };

    /// <summary>Seconds the door takes to swing open or shut.</summary>
    public const float SwingTime = 0.45f;

    /// <summary>Depth of the doorway's ray target: the frame's.</summary>
    private const float FrameDepth = 0.16f;

    /// <summary>The sign canvas's layout units per world unit.</summary>
    private const float SignUnits = 200f;

    public static void Register(GameEngine engine)
    {
        AnimatorController door = DoorController();
        ArtLibrary art = ArtLibrary.Of(engine)!;
        engine.Templates.Register(DoorPath, root => BuildDoor(root, door, art));
        engine.Templates.Register(SignPath, root => BuildSign(root, art));
    }

    /// <summary>Closed and open poses, with a swing between them each way.</summary>
    public static AnimatorController DoorController()
    {
        var c = new AnimatorController("Door");
        c.AddParameter(Mechanism.OpenParameter, AnimatorControllerParameterType.Bool);
        const string hinge = "Hinge";
        Vector3 shut = Vector3.zero, open = new(0, DoorModel.OpenAngle, 0);
        AnimatorState closed = c.AddState("Closed", new AnimationClip("Closed", 0f).SetCurve(hinge, CurveProperty.LocalEulerAngles, new Keyframe(0f, shut)));
        AnimatorState opening = c.AddState("Opening", new AnimationClip("Opening", SwingTime).SetCurve(hinge, CurveProperty.LocalEulerAngles, CurveInterpolation.Smooth, new Keyframe(0f, shut), new Keyframe(SwingTime, open)));
        AnimatorState opened = c.AddState("Open", new AnimationClip("Open", 0f).SetCurve(hinge, CurveProperty.LocalEulerAngles, new Keyframe(0f, open)));
        AnimatorState closing = c.AddState("Closing", new AnimationClip("Closing", SwingTime).SetCurve(hinge, CurveProperty.LocalEulerAngles, CurveInterpolation.Smooth, new Keyframe(0f, open), new Keyframe(SwingTime, shut)));
        c.baseStateMachine.defaultState = closed;
        closed.AddTransition(opening).AddCondition(AnimatorConditionMode.If, 0, Mechanism.OpenParameter);
        opening.AddTransition(opened).WithExitTime(1f);
        opening.AddTransition(closing).AddCondition(AnimatorConditionMode.IfNot, 0, Mechanism.OpenParameter);
        opened.AddTransition(closing).AddCondition(AnimatorConditionMode.IfNot, 0, Mechanism.OpenParameter);
        closing.AddTransition(closed).WithExitTime(1f);
        closing.AddTransition(opening).AddCondition(AnimatorConditionMode.If, 0, Mechanism.OpenParameter);
        return c;
    }

    private static void BuildDoor(GameObject root, AnimatorController controller, ArtLibrary art)
    {
        root.tag = Mechanism.Tag;
        root.AddComponent<NetworkView>();
        DoorParts parts = DoorModel.Build(root.transform);
        // The doorway answers rays (the use button, tools) whether the door is open or shut; players pass through it.
        parts.frame.gameObject.tag = Mechanism.Tag;
        parts.frame.gameObject.layer = GameLayers.DoorFrame;
        var doorway = parts.frame.gameObject.AddComponent<BoxCollider>();
        doorway.size = new Vector3(DoorModel.Width, DoorModel.Height, FrameDepth);
        doorway.center = new Vector3(0, DoorModel.Height / 2f - 0.5f, 0);
        parts.leaf.gameObject.tag = Mechanism.Tag;
        var leaf = parts.leaf.gameObject.AddComponent<BoxCollider>();
        leaf.size = new Vector3(DoorModel.LeafWidth, DoorModel.LeafHeight, DoorModel.LeafThickness);
        leaf.center = new Vector3(0, DoorModel.LeafHeight / 2f, 0);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        var sound = root.AddComponent<AudioSource>();
        sound.clip = art.sounds[GameSounds.DoorOpen];
        sound.spatialBlend = 1f;
        var m = root.AddComponent<Mechanism>();
        m.type = MechanismType.Door;
    }

    private static void BuildSign(GameObject root, ArtLibrary art)
    {
        root.tag = Mechanism.Tag;
        root.AddComponent<NetworkView>();
        SignParts parts = SignModel.Build(root.transform);
        foreach (Transform part in new[] { parts.post, parts.plate })
        {
            part.gameObject.tag = Mechanism.Tag;
            Bounds b = EncloseRenderers(part);
            var c = part.gameObject.AddComponent<BoxCollider>();
            c.size = b.size;
            c.center = b.center;
        }

        var canvasObject = new GameObject("SignCanvas", typeof(RectTransform));
        canvasObject.transform.SetParent(parts.textAnchor, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.renderMode = CanvasRenderMode.WorldSpace;
        canvas.receivesLight = true;
        var rect = (RectTransform)canvasObject.transform;
        rect.sizeDelta = new Vector2(SignModel.PlateWidth, SignModel.PlateHeight) * SignUnits;
        rect.localScale = Vector3.one / SignUnits;

        Image panel = HudKit.Image(rect, "Panel", null, Color.white);
        HudKit.Stretch(panel.rectTransform, 10f);
        panel.raycastTarget = false;
        Text text = HudKit.Label(rect, "Text", "", 30, new Color(0.12f, 0.1f, 0.08f), TextAnchor.MiddleCenter);
        HudKit.Stretch(text.rectTransform, 16f);
        text.fontStyle = FontStyle.Bold;
        // The whole text (up to the sign panel's 40 characters) shows: wrapped, and smaller when it is long.
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 8;
        text.resizeTextMaxSize = 30;

        var m = root.AddComponent<Mechanism>();
        m.type = MechanismType.Sign;
        m.sign = text;
        m.panel = panel;
        m.sign_color = 0;
    }

    /// <summary>The box around every renderer below <paramref name="part"/>, in the part's own space.</summary>
    private static Bounds EncloseRenderers(Transform part)
    {
        Bounds? all = null;
        foreach (Engine.Rendering.MeshRenderer r in part.gameObject.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(true))
        {
            Bounds local = r.mesh!.bounds;
            Vector3 offset = part.InverseTransformPoint(r.transform.TransformPoint(local.center));
            var b = new Bounds(offset, local.size);
            if (all is Bounds a)
            {
                a.Encapsulate(b.min);
                a.Encapsulate(b.max);
                all = a;
            }
            else all = b;
        }
        return all ?? new Bounds(Vector3.zero, Vector3.one);
    }
}
