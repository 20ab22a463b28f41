using Cubeyard.Engine.Core;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Inventory;

/// <summary>
/// Highlights the selected button of a row (the creative menu's tabs and other rows): the selected
/// button's image, and its text when <see cref="with_text"/> is set, take the selection colours and
/// get their own back when another button is chosen.
/// </summary>
public sealed class ButtonGroup : Behaviour
{
    public bool with_text;
    /// <summary>The button highlighted at start; -1 for none.</summary>
    public int selected = -1;
    public Color select_button_color = new(0.29f, 0.56f, 1f);
    public Color select_text_color = Color.white;
    private Color normal_button_color;
    private Color normal_text_color;
    public List<Button> buttons = new();
    private readonly List<Text?> texts = new();

    protected override void Awake()
    {
        // Children are not yet marked active while their parent wakes on activation, so ask for all and keep the active ones.
        if (buttons.Count == 0)
            foreach (Button b in GetComponentsInChildren<Button>(true))
                if (b.enabled && b.gameObject.activeSelf) buttons.Add(b);
        if (with_text)
            foreach (Button b in buttons) texts.Add(FirstChildText(b));
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            buttons[i].onClick.AddListener(() => ClickButton(index));
        }
    }

    protected override void Start()
    {
        if (buttons.Count == 0 || selected == -1) return;
        selected = Math.Clamp(selected, 0, buttons.Count - 1);
        Highlight(selected);
    }

    /// <summary>Makes button <paramref name="index"/> the selected one.</summary>
    public void ClickButton(int index)
    {
        if (selected != -1 && selected < buttons.Count)
        {
            if (buttons[selected].image is { } img) img.color = normal_button_color;
            if (TextOf(selected) is { } t) t.color = normal_text_color;
        }
        selected = index;
        Highlight(index);
    }

    private void Highlight(int index)
    {
        if (buttons[index].image is { } img)
        {
            normal_button_color = img.color;
            img.color = select_button_color;
        }
        if (TextOf(index) is { } t)
        {
            normal_text_color = t.color;
            t.color = select_text_color;
        }
    }

    private Text? TextOf(int index) => with_text && index < texts.Count ? texts[index] : null;

    private static Text? FirstChildText(Button b)
    {
        foreach (Text t in b.GetComponentsInChildren<Text>(true))
            if (t.gameObject != b.gameObject) return t;
        return null;
    }
}
