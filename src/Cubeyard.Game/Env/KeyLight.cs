using Cubeyard.Engine.Core;
using Cubeyard.Engine.Input;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Env;

/// <summary>
/// Lights an on-screen button while what it stands for is held, by a key as by a touch: a virtual button
/// (Jump, Fire, Handbrake...), or one direction of an axis (Gas is "Vertical" above zero).
/// </summary>
public sealed class KeyLight : Behaviour
{
    public string button = "";
    public string axis = "";
    /// <summary>+1 or -1: the direction of <see cref="axis"/> that lights the button.</summary>
    public float direction = 1f;
    public Image? image;
    public Color lit = new(0.95f, 0.75f, 0.25f, 0.85f);

    private Color normal;
    private bool shown;

    protected override void Awake()
    {
        if (image is not null) normal = image.color;
    }

    /// <summary>Whether the button shows lit now.</summary>
    public bool isLit => shown;

    protected override void Update()
    {
        if (image is null) return;
        bool held = (button.Length > 0 && VirtualInput.GetButton(button)) || (axis.Length > 0 && VirtualInput.GetAxis(axis) * direction > 0.5f);
        if (held == shown) return;
        shown = held;
        image.color = held ? lit : normal;
    }

    protected override void OnDisable()
    {
        if (image is null || !shown) return;
        shown = false;
        image.color = normal;
    }
}
