/*
 * Builds the settings window in code and registers the builder as a template. Register only hands
 * Build to the engine; Build makes the frame, the tabs and the two pages, then passes a Settings
 * and a KeyBindingList component, both added to the root, to BuildGeneral and BuildKeys. Those two
 * create the widgets, hand the ones their component needs to it and route the widgets' events to
 * its methods, so this class keeps nothing but constants and fixed tables. Starting values go in
 * without notifying and before the Settings listeners are attached, so building the panel does not
 * count as a change by the player.
 */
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
/// The settings panel template: a window over a dimmed screen with two pages. "General" has a graphics
/// card (quality, soft shadows, clouds, field of view, interface scale, frame-rate cap, vertical sync,
/// restore defaults) and a controls card (look sensitivity, mouse invert, the touch controls and the
/// frame time switches, master and effects volume, restore defaults); "Keys" lists every action with
/// its two bindings. A button closes it. Its root is a canvas drawn over the rest of the UI, so the
/// menu and the HUD both show it by instantiating it, with or without a parent; closing destroys it.
/// </summary>
public static class SettingsPanel
{
    public const string TemplatePath = ResourcePaths.SettingsPanel;

    /// <summary>The graphics entries, lowest first.</summary>
    public static readonly IReadOnlyList<string> graphicsEntries = new[] { "Low", "Medium", "High" };

    /// <summary>The frame-rate cap entries, as <see cref="Settings.frameRateCaps"/> orders them.</summary>
    public static readonly IReadOnlyList<string> frameRateEntries = Settings.frameRateCaps.Select(c => c == 0 ? "No cap" : c + " a second").ToArray();

    /// <summary>
    /// The widths depend on each other: margin, card, margin, card, margin is 24 + 376 + 24 + 376 +
    /// 24 = 824. Changing one of them means changing another, or the cards no longer sit evenly.
    /// Inner is the padding inside a card.
    /// </summary>
    private const float Width = 824f, Height = 630f, CardWidth = 376f, CardHeight = 450f, CardTop = 114f, Margin = 24f, Inner = 20f;

    private static readonly Color dim = new(0f, 0f, 0f, 0.5f);
    private static readonly Color card = new(1f, 1f, 1f, 0.06f);
    private static readonly Color rule = new(1f, 1f, 1f, 0.12f);
    private static readonly Color tabOn = new(0.2f, 0.42f, 0.86f, 0.98f);

    /// <summary>
    /// Nothing is built here. The RectTransform type goes along because Build casts the root's
    /// transform to it.
    /// </summary>
    public static void Register(GameEngine engine) => engine.Templates.Register(TemplatePath, Build, typeof(RectTransform));

    private static void Build(GameObject root)
    {
        var rootRect = (RectTransform)root.transform;
        rootRect.Stretch();
        root.AddComponent<PanelCursor>();
        var canvas = root.AddComponent<Canvas>();
        // With its own sorting the canvas is ordered by the number below even when the panel is
        // instantiated under another canvas.
        canvas.overrideSorting = true;
        canvas.sortingOrder = 100;
        // The dimmed screen also keeps clicks from reaching what lies under the panel.
        root.AddComponent<Image>().color = dim;

        Image window = DefaultControls.CreatePanel(root.transform, "Window");
        window.rectTransform.sizeDelta = new Vector2(Width, Height);
        window.color = new Color(0.08f, 0.09f, 0.12f, 0.94f);
        window.gameObject.AddComponent<ShrinkToFit>();

        Text title = DefaultControls.CreateText(window.transform, "Settings", 30, "Title");
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleCenter;
        Place(title.rectTransform, 0f, 14f, Width, 44f);

        var general = new GameObject("GeneralPage", typeof(RectTransform));
        var keys = new GameObject("KeysPage", typeof(RectTransform));
        // Each page fills the window, so a top or left given on a page is measured from the same
        // corner as one given on the window: the cards at 114 clear the rule at 104.
        foreach (GameObject page in new[] { general, keys })
        {
            page.transform.SetParent(window.transform, false);
            ((RectTransform)page.transform).Stretch();
        }
        // The tabs are 160 wide and start at 248 and 416, which leaves a gap of 8 around the
        // window's middle at 412.
        Button generalTab = Tab(window.transform, "General", "GeneralTab", Width / 2f - 164f);
        Button keysTab = Tab(window.transform, "Keys", "KeysTab", Width / 2f + 4f);
        // Keeps one page active at a time and colours its tab to match. Both tabs go through here,
        // so page and highlight can't disagree.
        void Show(bool keysShown)
        {
            general.SetActive(!keysShown);
            keys.SetActive(keysShown);
            generalTab.GetComponent<Image>()!.color = keysShown ? UiStyle.control : tabOn;
            keysTab.GetComponent<Image>()!.color = keysShown ? tabOn : UiStyle.control;
        }
        generalTab.onClick.AddListener(() => Show(false));
        keysTab.onClick.AddListener(() => Show(true));
        // The rule belongs to the window and not to a page, so it stays when the tabs switch. It
        // takes no pointer events.
        Image line = DefaultControls.CreateImage(window.transform, null, "Rule");
        line.color = rule;
        line.raycastTarget = false;
        Place(line.rectTransform, Margin, 104f, Width - 2f * Margin, 1f);

        var settings = root.AddComponent<Settings>();
        BuildGeneral((RectTransform)general.transform, settings);
        BuildKeys((RectTransform)keys.transform, root.AddComponent<KeyBindingList>());
        // Until this call both pages are active and neither tab is highlighted; it opens the panel
        // on the general page.
        Show(false);

        Button close = DefaultControls.CreateButton(window.transform, "Done", "CloseButton");
        RectTransform closeRect = (RectTransform)close.transform;
        // Anchored to the middle of the bottom edge instead of going through Place, so the button
        // keeps its spot if Width or Height changes.
        closeRect.anchorMin = closeRect.anchorMax = new Vector2(0.5f, 0f);
        closeRect.anchoredPosition = new Vector2(0f, 38f);
        closeRect.sizeDelta = new Vector2(200f, 44f);
        close.GetComponent<Image>()!.color = tabOn;
        // Destroys the root and not just the window, because the dimming image, the canvas and the
        // cursor and settings components sit on the root.
        close.onClick.AddListener(() => EngineObject.Destroy(root));
    }

    /// <summary>
    /// Fills the general page in three steps: the graphics card, the controls card, then the wiring
    /// to Settings. A new control needs its field on Settings assigned and its listener added at
    /// the end, unless it is made by Switch, which binds itself.
    /// </summary>
    private static void BuildGeneral(RectTransform page, Settings settings)
    {
        RectTransform graphics = Card(page, "Graphics", Margin);
        Label(graphics, "Quality", "QualityLabel", 54f, 40f);
        Dropdown quality = DefaultControls.CreateDropdown(graphics, graphicsEntries, "GraphicsDropdown");
        Place((RectTransform)quality.transform, CardWidth - Inner - 190f, 54f, 190f, 40f);
        // Index 1 is "Medium" in graphicsEntries, shown until something sets another value.
        quality.SetValueWithoutNotify(1);
        Toggle shadows = DefaultControls.CreateToggle(graphics, "Soft shadows", "ShadowToggle");
        Place((RectTransform)shadows.transform, Inner, 102f, CardWidth - 2f * Inner, 30f);
        Toggle clouds = DefaultControls.CreateToggle(graphics, "Clouds", "CloudsToggle");
        Place((RectTransform)clouds.transform, Inner, 136f, CardWidth - 2f * Inner, 30f);
        Slider fieldOfView = ValueSlider(graphics, "Field of view", "FieldOfView", 172f, GameSettings.FieldOfView.min, GameSettings.FieldOfView.max,
            GameSettings.FieldOfView.defaultValue, v => v.ToString("0", CultureInfo.InvariantCulture) + "\u00b0");
        // Only the caption is rounded, to steps of 5: at 93 it shows 95, since 93 / 5 = 18.6
        // rounds to 19. The slider still passes its own unrounded value to SetInterfaceScale.
        Slider scale = ValueSlider(graphics, "Interface scale", "InterfaceScale", 232f, GameSettings.InterfaceScale.min, GameSettings.InterfaceScale.max,
            GameSettings.InterfaceScale.defaultValue, v => (MathF.Round(v / 5f) * 5f).ToString("0", CultureInfo.InvariantCulture) + " %");
        Label(graphics, "Frame rate", "FrameRateLabel", 296f, 40f);
        Dropdown frameRate = DefaultControls.CreateDropdown(graphics, frameRateEntries, "FrameRateDropdown");
        Place((RectTransform)frameRate.transform, CardWidth - Inner - 190f, 296f, 190f, 40f);
        Toggle vsync = DefaultControls.CreateToggle(graphics, "Vertical sync", "VSyncToggle");
        Place((RectTransform)vsync.transform, Inner, 344f, CardWidth - 2f * Inner, 30f);
        vsync.SetIsOnWithoutNotify(GameSettings.VSync.defaultValue);
        Button graphicsDefaults = DefaultButton(graphics, "DefaultGraphicsButton", "Restore defaults");

        // The left edge comes to 824 - 24 - 376 = 424, one margin to the right of the first card,
        // which ends at 400.
        RectTransform controls = Card(page, "Controls and sound", Width - Margin - CardWidth);
        // The invariant culture keeps the decimal point the same under every system language, so
        // one half reads 0.50 and not 0,50.
        Slider sensitivity = ValueSlider(controls, "Look sensitivity", "Sensitivity", 54f, GameSettings.Sensitivity.min, GameSettings.Sensitivity.max,
            GameSettings.Sensitivity.defaultValue, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        Hint(controls, "Slow", Inner, TextAnchor.UpperLeft);
        Hint(controls, "Fast", CardWidth - Inner - 100f, TextAnchor.UpperRight);
        Toggle invert = DefaultControls.CreateToggle(controls, "Invert the mouse", "InvertMouseToggle");
        Place((RectTransform)invert.transform, Inner, 140f, CardWidth - 2f * Inner, 30f);
        // These two switches write straight to their setting and are not handed to Settings below.
        Switch(controls, "Touch controls", "TouchControlsToggle", 174f, GameSettings.TouchControls);
        Switch(controls, "Frame time  [{FrameTime}]", "FrameTimeToggle", 208f, GameSettings.FrameTime);
        // Both volumes run from 0 to 100 in percent, with the range written here and not taken
        // from GameSettings; SetMasterVolume and SetEffectsVolume receive numbers on that scale.
        Slider master = ValueSlider(controls, "Master volume", "MasterVolume", 244f, 0f, 100f, 100f, v => v.ToString("0", CultureInfo.InvariantCulture) + " %");
        Slider effects = ValueSlider(controls, "Effects volume", "EffectsVolume", 304f, 0f, 100f, 100f, v => v.ToString("0", CultureInfo.InvariantCulture) + " %");
        Button controlsDefaults = DefaultButton(controls, "DefaultControlsButton", "Restore defaults");

        // These references let Settings reach the widgets, while the listeners after them carry
        // changes the other way.
        settings.graphic_drop_down = quality;
        settings.sensitivity_slider = sensitivity;
        settings.shadow_toogle = shadows;
        settings.clouds_toogle = clouds;
        settings.field_of_view_slider = fieldOfView;
        settings.interface_scale_slider = scale;
        settings.frame_rate_drop_down = frameRate;
        settings.vsync_toggle = vsync;
        settings.invert_mouse_toggle = invert;
        settings.master_volume_slider = master;
        settings.effects_volume_slider = effects;
        quality.onValueChanged.AddListener(settings.SetGraphic);
        sensitivity.onValueChanged.AddListener(settings.SetSensitivity);
        shadows.onValueChanged.AddListener(settings.ActiveShadow);
        clouds.onValueChanged.AddListener(settings.ActiveClouds);
        fieldOfView.onValueChanged.AddListener(settings.SetFieldOfView);
        scale.onValueChanged.AddListener(settings.SetInterfaceScale);
        frameRate.onValueChanged.AddListener(settings.SetFrameRateCap);
        vsync.onValueChanged.AddListener(settings.SetVSync);
        invert.onValueChanged.AddListener(settings.SetInvertMouse);
        master.onValueChanged.AddListener(settings.SetMasterVolume);
        effects.onValueChanged.AddListener(settings.SetEffectsVolume);
        graphicsDefaults.onClick.AddListener(settings.DefaultGraphicsSettings);
        controlsDefaults.onClick.AddListener(settings.DefaultControlSettings);
    }

    /// <summary>
    /// Sizes for the key list. With 10 between the buttons, the two bindings span 300 to 500 and
    /// 510 to 710, inside a row of 764; a third would end at 920 and not fit.
    /// </summary>
    private const float RowHeight = 34f, ActionWidth = 300f, BindingWidth = 200f;

    private static void BuildKeys(RectTransform page, KeyBindingList list)
    {
        float listWidth = Width - 2f * Margin;
        Text headAction = Label(page, "Action", "ActionHeading", 112f, 30f);
        // Label places its text at the card padding, so the left edge is set again here to line up
        // with the action names, which are inset by 12 in their rows. The top is repeated as a
        // negative number because this bypasses Place.
        headAction.rectTransform.anchoredPosition = new Vector2(Margin + 12f, -112f);
        headAction.color = UiStyle.textDim;
        headAction.fontSize = 16;
        Text headKeys = Label(page, "Keys and buttons", "KeysHeading", 112f, 30f);
        headKeys.rectTransform.anchoredPosition = new Vector2(Margin + 12f + ActionWidth, -112f);
        headKeys.color = UiStyle.textDim;
        headKeys.fontSize = 16;

        ScrollRect scroll = DefaultControls.CreateScrollView(page, "KeyList");
        Place((RectTransform)scroll.transform, Margin, 144f, listWidth, 346f);
        // Relies on the scroll view coming with a content object that has a vertical layout group;
        // without either, building the page fails here.
        scroll.content!.GetComponent<VerticalLayoutGroup>()!.spacing = 2f;
        foreach (InputAction action in InputActions.all)
        {
            var row = new GameObject("Keys" + action.name, typeof(RectTransform));
            var rt = (RectTransform)row.transform;
            rt.SetParent(scroll.content, false);
            rt.sizeDelta = new Vector2(listWidth - 12f, RowHeight);
            // The layout group that stacks the rows works from the preferred height, so it is
            // given as well as the rectangle's own size.
            row.AddComponent<LayoutElement>().preferredHeight = RowHeight;
            Text label = DefaultControls.CreateText(rt, action.label, 17, "Label");
            label.alignment = TextAnchor.MiddleLeft;
            Place(label.rectTransform, 12f, 0f, ActionWidth - 12f, RowHeight);
            var texts = new Text[Bindings.PerAction];
            // The row shares the texts array, which is still empty here; the loop below fills it,
            // and the row sees the labels because it holds the same array.
            var entry = new KeyBindingList.Row { action = action, labels = texts };
            for (int slot = 0; slot < Bindings.PerAction; slot++)
            {
                Button bind = DefaultControls.CreateButton(rt, "", "Bind" + (slot + 1));
                Place((RectTransform)bind.transform, ActionWidth + slot * (BindingWidth + 10f), 2f, BindingWidth, RowHeight - 4f);
                texts[slot] = bind.GetComponentInChildren<Text>()!;
                texts[slot].fontSize = 16;
                // The loop variable is shared by all passes, so a handler that captured it would
                // see its final value, Bindings.PerAction. The copy gives each button its own
                // slot.
                int chosen = slot;
                bind.onClick.AddListener(() => list.Listen(entry, chosen));
            }
            list.rows.Add(entry);
        }

        Text status = DefaultControls.CreateText(page, KeyBindingList.Help, 15, "KeyStatus");
        status.alignment = TextAnchor.MiddleLeft;
        // The status text ends at 24 + 546 = 570, which leaves 10 before the restore button at
        // 580.
        Place(status.rectTransform, Margin, 494f, listWidth - 230f, 40f);
        list.status = status;
        Button reset = DefaultControls.CreateButton(page, "Restore default keys", "DefaultKeysButton");
        Place((RectTransform)reset.transform, Width - Margin - 220f, 496f, 220f, 38f);
        reset.GetComponentInChildren<Text>()!.fontSize = 17;
        reset.onClick.AddListener(list.RestoreDefaults);
    }

    private static Button Tab(Transform window, string label, string name, float left)
    {
        Button tab = DefaultControls.CreateButton(window, label, name);
        Place((RectTransform)tab.transform, left, 60f, 160f, 36f);
        tab.GetComponentInChildren<Text>()!.fontSize = 18;
        return tab;
    }

    private static Text Label(RectTransform card, string text, string name, float top, float height)
    {
        Text label = DefaultControls.CreateText(card, text, 18, name);
        label.alignment = TextAnchor.MiddleLeft;
        Place(label.rectTransform, Inner, top, 200f, height);
        return label;
    }

    /// <summary>A labelled slider with its value shown at the right of the label; the value text follows the slider.</summary>
    private static Slider ValueSlider(RectTransform card, string label, string name, float top, float min, float max, float start, Func<float, string> show)
    {
        Text caption = DefaultControls.CreateText(card, label, 18, name + "Label");
        caption.alignment = TextAnchor.MiddleLeft;
        Place(caption.rectTransform, Inner, top, 220f, 30f);
        Text value = DefaultControls.CreateText(card, "", 18, name + "Value");
        value.alignment = TextAnchor.MiddleRight;
        value.fontStyle = FontStyle.Bold;
        Place(value.rectTransform, CardWidth - Inner - 100f, top, 100f, 30f);
        Slider slider = DefaultControls.CreateSlider(card, name + "Slider");
        Place((RectTransform)slider.transform, Inner, top + 32f, CardWidth - 2f * Inner, 22f);
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(start);
        // The first text is written by hand because the listener below runs only on a change that
        // notifies. Code that sets the slider without notifying leaves the text as it was.
        value.text = show(start);
        slider.onValueChanged.AddListener(v => value.text = show(v));
        return slider;
    }

    /// <summary>A toggle that shows and sets a switch setting.</summary>
    private static void Switch(RectTransform card, string label, string name, float top, Engine.Storage.SwitchSetting setting)
    {
        Toggle toggle = DefaultControls.CreateToggle(card, Bindings.Fill(label), name);
        Place((RectTransform)toggle.transform, Inner, top, CardWidth - 2f * Inner, 30f);
        // A brace marks a label that names a key, as in "[{FrameTime}]". The hint component gets
        // the raw label, because the text on the toggle has already been through Bindings.Fill.
        if (label.Contains('{')) toggle.GetComponentInChildren<Text>()!.gameObject.AddComponent<KeyHint>().format = label;
        toggle.SetIsOnWithoutNotify(setting.value);
        toggle.onValueChanged.AddListener(setting.Set);
    }

    private static RectTransform Card(RectTransform page, string heading, float left)
    {
        // The object is named after the heading's first word, "Controls and sound" giving
        // "ControlsCard", so headings on one page need different first words to keep the names
        // apart.
        Image background = DefaultControls.CreatePanel(page, heading.Split(' ')[0] + "Card");
        background.color = card;
        background.raycastTarget = false;
        RectTransform rt = Place(background.rectTransform, left, CardTop, CardWidth, CardHeight);
        Text title = DefaultControls.CreateText(rt, heading, 22, "Heading");
        title.fontStyle = FontStyle.Bold;
        title.alignment = TextAnchor.MiddleLeft;
        Place(title.rectTransform, Inner, 12f, CardWidth - 2f * Inner, 32f);
        return rt;
    }

    private static Button DefaultButton(RectTransform card, string name, string label)
    {
        Button button = DefaultControls.CreateButton(card, label, name);
        // Measured up from the card's bottom: 450 - 16 - 40 = 394, so rows above must end before
        // that. The vertical sync row ends at 374.
        Place((RectTransform)button.transform, Inner, CardHeight - 16f - 40f, CardWidth - 2f * Inner, 40f);
        return button;
    }

    private static void Hint(RectTransform card, string text, float left, TextAnchor alignment)
    {
        Text hint = DefaultControls.CreateText(card, text, 14, text + "Hint");
        hint.color = UiStyle.textDim;
        hint.alignment = alignment;
        // The fixed top fits only the slider placed at 54, whose track ends at 54 + 32 + 22 = 108;
        // moving that slider means moving this too.
        Place(hint.rectTransform, left, 112f, 100f, 22f);
    }

    /// <summary>Puts a rectangle at a distance from its parent's top left corner, in layout units.</summary>
    private static RectTransform Place(RectTransform rt, float left, float top, float width, float height)
    {
        // With both anchors on one point, sizeDelta is the plain size and not a difference from
        // the parent's. The vertical axis points up, hence the minus sign: a top of 14 becomes
        // -14.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(left, -top);
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }
}
