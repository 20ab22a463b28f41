/*
 * Builds the single-play menu as a scene made wholly in code. Register only gives the engine the
 * build function under the scene's name; Build then makes the backdrop and its camera, and lays a
 * canvas over them with the title, the page and the quit button. The ground buttons write their
 * choice into one MapTexture component on the page. The SinglePlayerMenu beside it holds that same
 * component, which is how the choice reaches the play button.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Content.Templates;
using Cubeyard.Game.Core;
using Cubeyard.Game.Env;
using Cubeyard.Game.Inventory;

namespace Cubeyard.Game.Content.Scenes;

/// <summary>
/// "Menu": the single-play page: the game's name, a choice of ground texture and a button to play,
/// over a little view of a grass field.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// GameManager loads this scene by the literal "Menu", so a new name here must be given there
    /// too.
    /// </summary>
    public const string Name = "Menu";

    /// <summary>The ground textures offered, as block material indices: grass, sand, dirt, cobblestone, brick floor, wood.</summary>
    public static readonly int[] GroundChoices = { 11, 10, 5, 4, 12, 3 };

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build()
    {
        SceneEnvironment.Create();
        SceneKit.Camera("Camera", new Vector3(0f, 3f, -12f), new Vector3(0f, 1f, 6f));
        var art = Resources.Load<BlockMaterials>(ArtPaths.BlockMaterialList)!;
        var field = new GameObject("Field");
        // The box is 1 unit high and sits at y = -1, so its top lies at -0.5, 3.5 units below the
        // camera.
        field.transform.position = new Vector3(0f, -1f, 0f);
        var fieldRenderer = field.AddComponent<MeshRenderer>();
        fieldRenderer.isStaticBlock = true;
        fieldRenderer.mesh = Mesh.CreateBox(new Vector3(96f, 1f, 96f), Vector3.zero, "Field");
        // Index 11 is also GroundChoices[0], so the field shows the ground that is selected when
        // the page opens.
        fieldRenderer.material = art.materials[11];

        GameObject canvasObject = DefaultControls.CreateCanvas("MenuCanvas");
        Transform canvas = canvasObject.transform;
        Text title = HudKit.Label(canvas, "Title", "Cubeyard", 64, HudKit.TextColor, TextAnchor.MiddleCenter);
        title.fontStyle = FontStyle.Bold;
        title.gameObject.AddComponent<Shadow>().effectDistance = new Vector2(3f, -3f);
        var titleRect = title.rectTransform;
        // With both anchors on one point, sizeDelta is the plain size, and the negative y below
        // moves the title down from the canvas's top edge.
        titleRect.anchorMin = titleRect.anchorMax = new Vector2(0.5f, 1f);
        titleRect.sizeDelta = new Vector2(600f, 90f);
        titleRect.anchoredPosition = new Vector2(0f, -110f);

        RectTransform page = HudKit.Centered(canvas, "SinglePlayPage", new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(560f, 300f));
        HudKit.Panel(page, HudKit.PanelColor);
        Text heading = HudKit.Label(page, "Heading", "Single play", 26, HudKit.TextColor, TextAnchor.MiddleCenter);
        heading.rectTransform.anchorMin = heading.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        heading.rectTransform.sizeDelta = new Vector2(500f, 40f);
        heading.rectTransform.anchoredPosition = new Vector2(0f, -36f);
        Text label = HudKit.Label(page, "GroundLabel", "Ground", 18, UiStyle.textDim, TextAnchor.MiddleCenter);
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        label.rectTransform.anchoredPosition = new Vector2(0f, -80f);

        var chooser = page.gameObject.AddComponent<MapTexture>();
        // The chooser gets its own copy, so a write to its array cannot change the shared
        // GroundChoices.
        chooser.materials = (int[])GroundChoices.Clone();
        // Six buttons of 72 and five gaps of 10 make 482, inside the page's 560. The 6 is written
        // out, not taken from GroundChoices: a seventh choice would need 564 and no longer fit.
        RectTransform row = HudKit.Centered(page, "GroundTextures", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(6 * 72f + 5 * 10f, 72f));
        var layout = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 10f;
        var group = row.gameObject.AddComponent<ButtonGroup>();
        group.selected = 0;
        group.select_button_color = HudKit.Gold;
        for (int i = 0; i < GroundChoices.Length; i++)
        {
            // The click handler captures this copy. Capturing i itself would make each button pass
            // 6, the loop's final value.
            int index = i;
            RectTransform choice = HudKit.Node(row, "Ground" + i, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(72f, 72f));
            Button b = HudKit.Button(choice, null);
            Image picture = HudKit.Image(choice, "Picture", art.sprites[GroundChoices[i]], Color.white);
            HudKit.Stretch(picture.rectTransform, 6f);
            picture.preserveAspect = true;
            // The picture covers the button, so it must let the pointer through for clicks to land
            // on the button.
            picture.raycastTarget = false;
            b.onClick.AddListener(() => chooser.SetTexture(index));
        }
        // Sets the chooser to the button marked by group.selected = 0 without a click. It comes
        // after materials is filled, and the two zeros must change together.
        chooser.SetTexture(0);

        var menu = page.gameObject.AddComponent<SinglePlayerMenu>();
        menu.map_texture = chooser;
        RectTransform play = HudKit.Centered(page, "PlayButton", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(240f, 56f));
        HudKit.Button(play, "Play", 24).onClick.AddListener(menu.SinglePlayNew);

        RectTransform quit = HudKit.Node(canvas, "QuitButton", new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(110f, 44f));
        var exit = canvasObject.AddComponent<ExitApplication>();
        HudKit.Button(quit, "Quit").onClick.AddListener(exit.Exit);
    }
}
