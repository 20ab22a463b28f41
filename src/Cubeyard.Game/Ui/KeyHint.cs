using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Ui;

/// <summary>
/// A label that names keys, as they are bound now: <see cref="format"/> with "{Rotate}" for the first
/// key of the action "Rotate", "{Shapes}" for the shape keys and so on (see <see cref="Bindings.Fill"/>).
/// It looks again when a binding changes or when its format is set.
/// </summary>
public sealed class KeyHint : Behaviour
{
    public Text? label;
    /// <summary>Writes Shift as its arrow ("\u21e71"), for labels that have only a corner of a button.</summary>
    public bool compact;
    private string formatValue = "";
    private int shownVersion = -1;

    public string format
    {
        get => formatValue;
        set
        {
            if (formatValue == value) return;
            formatValue = value;
            shownVersion = -1;
        }
    }

    protected override void Awake() => label ??= GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (label is null || shownVersion == Bindings.version) return;
        shownVersion = Bindings.version;
        string text = Bindings.Fill(formatValue);
        label.text = compact ? text.Replace("Shift+", "\u21e7", StringComparison.Ordinal) : text;
    }
}
