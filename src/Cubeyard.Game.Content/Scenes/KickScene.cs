/*
 * Builds a short farewell scene: a centred box with two lines of text, and on its canvas a timer
 * that is set to load the menu after Delay seconds.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>"Kick": shown after the local client has left a room; a few seconds later it goes back to "Menu".</summary>
public static class KickScene
{
    public const string Name = "Kick";
    public const float Delay = 3f;

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build()
    {
        SceneEnvironment.Create();
        SceneKit.Camera("Camera", new Vector3(0f, 2f, -10f), new Vector3(0f, 2f, 0f));
        GameObject canvasObject = DefaultControls.CreateCanvas("KickCanvas");
        Transform canvas = canvasObject.transform;
        RectTransform box = HudKit.Centered(canvas, "Message", new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(560f, 150f));
        HudKit.Panel(box, HudKit.PanelColor);
        Text title = HudKit.Label(box, "Title", "You have left the room", 30, HudKit.TextColor, TextAnchor.MiddleCenter);
        HudKit.Stretch(title.rectTransform, 20f);
        // Both labels are stretched over the same box with centred text, so the title is moved up
        // by 20 and the hint down by 30 to keep them from overlapping.
        title.rectTransform.anchoredPosition = new Vector2(0f, 20f);
        Text hint = HudKit.Label(box, "Hint", "Back to the menu in a moment...", 18, UiStyle.textDim, TextAnchor.MiddleCenter);
        HudKit.Stretch(hint.rectTransform, 20f);
        hint.rectTransform.anchoredPosition = new Vector2(0f, -30f);
        var timer = canvasObject.AddComponent<TimerToLoadScene>();
        timer.time = Delay;
        // Has to equal MenuScene.Name, the name the menu is registered under.
        timer.scene = "Menu";
    }
}
