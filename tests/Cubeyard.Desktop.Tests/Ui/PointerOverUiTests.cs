/*
 * Checks which places under a free mouse count as UI, with a look pad on the right and a plain
 * panel on the left of a 1280 by 720 screen. The canvas is built first and the host stepped once,
 * then the pointer is moved through the event system and UiLayer is asked about it.
 */
using Cubeyard.Desktop.Ui;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;

namespace Cubeyard.Desktop.Tests.Ui;

public class PointerOverUiTests
{
    /// <summary>Whether a free mouse resting on each place counts as over UI, so that a click there does not capture the cursor.</summary>
    [Fact]
    public void A_look_pad_lets_a_click_capture_the_cursor_while_buttons_and_panels_keep_it()
    {
        using var host = new TestHost();
        host.engine.Screen.width = 1280;
        host.engine.Screen.height = 720;
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Image Area(string name, float x)
        {
            var rt = (RectTransform)new GameObject(name, typeof(RectTransform)).transform;
            rt.SetParent(canvas.transform, false);
            rt.sizeDelta = new Vector2(200f, 200f);
            rt.anchoredPosition = new Vector2(x, 0f);
            return rt.gameObject.AddComponent<Image>();
        }
        Area("Pad", 300f).gameObject.AddComponent<TouchPad>();
        var icon = (RectTransform)new GameObject("PadIcon", typeof(RectTransform)).transform;
        icon.SetParent(GameObject.Find("Pad")!.transform, false);
        icon.sizeDelta = new Vector2(50f, 50f);
        // The icon has no TouchPad of its own, so the last check passes through its parent.
        icon.gameObject.AddComponent<Image>();
        Area("Panel", -300f);
        host.Step();

        var layer = new UiLayer();
        EventSystem events = EventSystem.Of(host.engine);
        bool OverUiAt(float x)
        {
            // The screen's centre is (640, 360). Going 80 up stays inside an area, which reaches
            // 100, but clears the icon, which reaches 25.
            events.PointerMove(PointerEventData.MousePointerId, new Vector2(640f + x, 360f + 80f));
            return layer.IsPointerOverUi(host.engine);
        }
        Assert.False(OverUiAt(300f));
        Assert.True(OverUiAt(-300f));
        // The areas cover 200 to 400 on either side, so the middle is empty.
        Assert.False(OverUiAt(0f));
        // Inside the pad's icon, which is part of the pad.
        events.PointerMove(PointerEventData.MousePointerId, new Vector2(940f, 360f));
        Assert.False(layer.IsPointerOverUi(host.engine));
    }
}
