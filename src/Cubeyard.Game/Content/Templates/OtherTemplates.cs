/*
 * Registers two UI templates under the paths that CreativeMenu and ChatManager define, so the
 * registered path and the requested one cannot drift apart. Each build function receives a root
 * object and fills it in; the creative slot also gets references to its own button and picture.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Inventory;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Content.Templates;

/// <summary>The small UI pieces made at run time: the creative menu's item button and a chat line.</summary>
public static class OtherTemplates
{
    public const string CreativeSlotPath = CreativeMenu.SlotTemplate;
    public const string MessageBoxPath = ChatManager.LineTemplate;

    public static void Register(GameEngine engine)
    {
        // Both builders cast root.transform to RectTransform, so the type must be asked for here;
        // with a plain Transform the cast would throw.
        engine.Templates.Register(CreativeSlotPath, BuildCreativeSlot, typeof(RectTransform));
        engine.Templates.Register(MessageBoxPath, BuildMessageBox, typeof(RectTransform));
    }

    private static void BuildCreativeSlot(GameObject root)
    {
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(80f, 80f);
        Button button = HudKit.Button(rt, null);
        button.targetGraphic!.color = HudKit.SlotColor;
        // The picture starts without a sprite; the slot holds it as item_image, so one can be set
        // later.
        Image picture = HudKit.Image(rt, "Item", null, Color.white);
        HudKit.Stretch(picture.rectTransform, 10f);
        picture.preserveAspect = true;
        // Lets clicks on the picture reach the button beneath it.
        picture.raycastTarget = false;
        var slot = root.AddComponent<CreativeSlot>();
        slot.button = button;
        slot.item_image = picture;
    }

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
}
