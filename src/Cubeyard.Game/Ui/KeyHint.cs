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
        label.text = Bindings.Fill(formatValue);
    }
}
