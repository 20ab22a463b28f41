/*
 * Registers three builders under paths that their users' classes also refer to, so both sides
 * agree on the name. Each builder receives an empty root, adds its components and hands the
 * finished pieces to a controlling component where there is one. The two interface pieces need a
 * root made with a RectTransform; the camera rig uses a plain one.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Audio;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Player;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;

using Cubeyard.Game.Env;

namespace Cubeyard.Game.Content.Templates;

/// <summary>The small pieces made at run time: the creative menu's item button, a chat line and the orbit camera rig.</summary>
public static class OtherTemplates
{
    public const string CreativeSlotPath = CreativeMenu.SlotTemplate;
    public const string MessageBoxPath = ChatManager.LineTemplate;
    public const string FreeCameraPath = ResourcePaths.FreeCamera;

    public static void Register(GameEngine engine)
    {
        // The RectTransform type is passed because the builder casts the root's transform to it;
        // without it the cast would throw.
        engine.Templates.Register(CreativeSlotPath, BuildCreativeSlot, typeof(RectTransform));
        engine.Templates.Register(MessageBoxPath, BuildMessageBox, typeof(RectTransform));
        engine.Templates.Register(FreeCameraPath, BuildFreeCamera);
    }

    private static void BuildCreativeSlot(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(80f, 80f);
        Button button = HudKit.Button(rt, null);
        button.targetGraphic!.color = HudKit.SlotColor;
        Image picture = HudKit.Image(rt, "Item", null, Color.white);
        HudKit.Stretch(picture.rectTransform, 10f);
        picture.preserveAspect = true;
        // The picture lies over the button, so it must not catch the pointer, or clicks would be
        // taken from the button.
        picture.raycastTarget = false;
        var slot = root.AddComponent<CreativeSlot>();
        slot.button = button;
        slot.item_image = picture;
    }

    /// <summary>
    /// The text sits on the root itself, so a line is a single object; rich text lets tags in the
    /// string style parts of it.
    /// </summary>
    private static void BuildMessageBox(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(560f, 26f);
        var text = root.AddComponent<Text>();
        text.fontSize = 19;
        text.color = HudKit.TextColor;
        text.raycastTarget = false;
        text.supportRichText = true;
        root.AddComponent<Shadow>().effectColor = new Color(0f, 0f, 0f, 0.8f);
    }

    /// <summary>An orbit camera with nothing to follow yet: a pivot and, behind it, the camera itself.</summary>
    private static void BuildFreeCamera(GameObject root)
    {
        var pivot = new GameObject("Pivot");
        pivot.transform.SetParent(root.transform, false);
        var eye = new GameObject("Camera") { tag = Tags.MainCamera };
        eye.transform.SetParent(pivot.transform, false);
        // Five units behind the pivot along its local Z, so turning the pivot carries the camera
        // round it.
        eye.transform.localPosition = new Vector3(0f, 0f, -5f);
        var camera = eye.AddComponent<Camera>();
        eye.AddComponent<ViewAngle>();
        camera.fieldOfView = 65f;
        camera.nearClipPlane = 0.1f;
        eye.AddComponent<AudioListener>();
        // Added once pivot and camera exist, as it is given both transforms.
        var look = root.AddComponent<FreeLookCamera>();
        look.pivot = pivot.transform;
        look.m_Camera = eye.transform;
        look.maxY = 60f;
        look.min_dist = -1f;
        // The height of 1.5 is given only to the component; the pivot node itself stays at the
        // root's origin here.
        look.pivot_vector = new Vector3(0f, 1.5f, 0f);
    }
}
