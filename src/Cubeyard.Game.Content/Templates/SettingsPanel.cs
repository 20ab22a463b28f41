using System.Globalization;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using Cubeyard.Game.Shared;
using Cubeyard.Game.Ui;

namespace Cubeyard.Game.Content.Templates;

/// <summary>
/// The settings panel template: a window over a dimmed screen with a graphics card (quality,
/// soft shadows, clouds, restore defaults) and a controls card (look sensitivity, the touch controls and
/// the frame time switches, restore defaults),
/// and a button that closes it. Its root is a canvas drawn over the rest of the UI, so the menu and
/// the HUD both show it by instantiating it, with or without a parent; closing destroys it.
/// </summary>
public static class SettingsPanel
{
    public const string TemplatePath = ResourcePaths.SettingsPanel;

    /// <summary>The graphics entries, lowest first.</summary>
    public static readonly IReadOnlyList<string> graphicsEntries = new[] { "Low", "Medium", "High" };


    private const float Width = 760f, Height = 470f, CardWidth = 346f, CardHeight = 302f, CardTop = 84f, Margin = 24f, Inner = 20f;

    private static readonly Color dim = new(0f, 0f, 0f, 0.5f);
    private static readonly Color card = new(1f, 1f, 1f, 0.06f);
    private static readonly Color rule = new(1f, 1f, 1f, 0.12f);

    public static void Register(GameEngine engine) => engine.Templates.Register(TemplatePath, Build, typeof(RectTransform));

    private static void Build(GameObject root)
    {
        var rootRect = (RectTransform)root.transform;
        rootRect.Stretch();
        root.AddComponent<PanelCursor>();
        var canvas = root.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 100;
        // The dimmed screen also keeps clicks from reaching what lies under the panel.
        root.AddComponent<Image>().color = dim;

        Image window = DefaultControls.CreatePanel(root.transform, "Window");
        window.rectTransform.sizeDelta = new Vector2(Width, Height);
        window.color = new Color(0.08f, 0.09f, 0.12f, 0.94f);

        Text title = DefaultControls.CreateText(window.transform, "Settings", 30, "Title");
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleCenter;
        Place(title.rectTransform, 0f, 20f, Width, 44f);
        Image line = DefaultControls.CreateImage(window.transform, null, "Rule");
        line.color = rule;
        line.raycastTarget = false;
        Place(line.rectTransform, Margin, 72f, Width - 2f * Margin, 1f);

        RectTransform graphics = Card(window.transform, "Graphics", Margin);
        Text qualityLabel = DefaultControls.CreateText(graphics, "Quality", 19, "QualityLabel");
        qualityLabel.alignment = TextAnchor.MiddleLeft;
        Place(qualityLabel.rectTransform, Inner, 62f, 110f, 44f);
        Dropdown quality = DefaultControls.CreateDropdown(graphics, graphicsEntries, "GraphicsDropdown");
        Place((RectTransform)quality.transform, CardWidth - Inner - 190f, 62f, 190f, 44f);
        quality.SetValueWithoutNotify(1);
        Toggle shadows = DefaultControls.CreateToggle(graphics, "Soft shadows", "ShadowToggle");
        Place((RectTransform)shadows.transform, Inner, 122f, CardWidth - 2f * Inner, 32f);
        Toggle clouds = DefaultControls.CreateToggle(graphics, "Clouds", "CloudsToggle");
        Place((RectTransform)clouds.transform, Inner, 164f, CardWidth - 2f * Inner, 32f);
        Button graphicsDefaults = DefaultButton(graphics, "DefaultGraphicsButton");

        RectTransform controls = Card(window.transform, "Controls", Width - Margin - CardWidth);
        Text sensitivityLabel = DefaultControls.CreateText(controls, "Look sensitivity", 19, "SensitivityLabel");
        sensitivityLabel.alignment = TextAnchor.MiddleLeft;
        Place(sensitivityLabel.rectTransform, Inner, 62f, 200f, 44f);
        Text sensitivityValue = DefaultControls.CreateText(controls, "", 19, "SensitivityValue");
        sensitivityValue.alignment = TextAnchor.MiddleRight;
        sensitivityValue.fontStyle = FontStyle.Bold;
        Place(sensitivityValue.rectTransform, CardWidth - Inner - 80f, 62f, 80f, 44f);
        Slider sensitivity = DefaultControls.CreateSlider(controls, "SensitivitySlider");
        Place((RectTransform)sensitivity.transform, Inner, 114f, CardWidth - 2f * Inner, 24f);
        sensitivity.minValue = GameSettings.Sensitivity.min;
        sensitivity.maxValue = GameSettings.Sensitivity.max;
        sensitivity.SetValueWithoutNotify(GameSettings.Sensitivity.defaultValue);
        Hint(controls, "Slow", Inner, TextAnchor.UpperLeft);
        Hint(controls, "Fast", CardWidth - Inner - 100f, TextAnchor.UpperRight);
        Switch(controls, "Touch controls", "TouchControlsToggle", 168f, GameSettings.TouchControls);
        Switch(controls, "Frame time  [F3]", "FrameTimeToggle", 206f, GameSettings.FrameTime);
        Button controlsDefaults = DefaultButton(controls, "DefaultControlsButton");

        Button close = DefaultControls.CreateButton(window.transform, "Done", "CloseButton");
        RectTransform closeRect = (RectTransform)close.transform;
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(0.5f, 0f);
        closeRect.anchoredPosition = new Vector2(0f, 46f);
        closeRect.sizeDelta = new Vector2(200f, 46f);
        close.GetComponent<Image>()!.color = new Color(0.2f, 0.42f, 0.86f, 0.98f);

        var settings = root.AddComponent<Settings>();
        settings.graphic_drop_down = quality;
        settings.sensitivity_slider = sensitivity;
        settings.shadow_toogle = shadows;
        settings.clouds_toogle = clouds;
        ShowSensitivity(sensitivityValue, sensitivity.value);
        quality.onValueChanged.AddListener(settings.SetGraphic);
        sensitivity.onValueChanged.AddListener(settings.SetSensitivity);
        sensitivity.onValueChanged.AddListener(v => ShowSensitivity(sensitivityValue, v));
        shadows.onValueChanged.AddListener(settings.ActiveShadow);
        clouds.onValueChanged.AddListener(settings.ActiveClouds);
        graphicsDefaults.onClick.AddListener(settings.DefaultGraphicsSettings);
        controlsDefaults.onClick.AddListener(settings.DefaultControlSettings);
        close.onClick.AddListener(() => EngineObject.Destroy(root));
    }

    /// <summary>A toggle that shows and sets a switch setting.</summary>
    private static void Switch(RectTransform card, string label, string name, float top, Engine.Storage.SwitchSetting setting)
    {
        Toggle toggle = DefaultControls.CreateToggle(card, label, name);
        Place((RectTransform)toggle.transform, Inner, top, CardWidth - 2f * Inner, 32f);
        toggle.SetIsOnWithoutNotify(setting.value);
        toggle.onValueChanged.AddListener(setting.Set);
    }

    private static void ShowSensitivity(Text text, float value) => text.text = value.ToString("0.00", CultureInfo.InvariantCulture);

    private static RectTransform Card(Transform window, string heading, float left)
    {
        Image background = DefaultControls.CreatePanel(window, heading + "Card");
        background.color = card;
        background.raycastTarget = false;
        RectTransform rt = Place(background.rectTransform, left, CardTop, CardWidth, CardHeight);
        Text title = DefaultControls.CreateText(rt, heading, 22, "Heading");
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleLeft;
        Place(title.rectTransform, Inner, 16f, CardWidth - 2f * Inner, 32f);
        return rt;
    }

    private static Button DefaultButton(RectTransform card, string name)
    {
        Button button = DefaultControls.CreateButton(card, "Restore defaults", name);
        RectTransform rt = (RectTransform)button.transform;
        Place(rt, Inner, CardHeight - 20f - 44f, CardWidth - 2f * Inner, 44f);
        return button;
    }

    private static void Hint(RectTransform card, string text, float left, TextAnchor alignment)
    {
        Text hint = DefaultControls.CreateText(card, text, 15, text + "Hint");
        hint.color = UiStyle.textDim;
        hint.alignment = alignment;
        Place(hint.rectTransform, left, 144f, 100f, 24f);
    }

    /// <summary>Puts a rectangle at a distance from its parent's top left corner, in layout units.</summary>
    private static RectTransform Place(RectTransform rt, float left, float top, float width, float height)
    {
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(left, -top);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }
}
