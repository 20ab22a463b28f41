using Cubeyard.Engine.Core;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Shared;

namespace Cubeyard.Game.Menu;

/// <summary>
/// A short line at the bottom of the menu that says why something did not happen (a room that could
/// not be joined, a lost connection). It hides itself after <see cref="duration"/> seconds. A line
/// given to <see cref="MenuNoticeCarry.Carry"/> before the menu loads is shown when the menu starts.
/// </summary>
public sealed class MenuNotice : Behaviour
{
    public GameObject box = null!;
    public Text text = null!;
    public float duration = 5f;

    /// <summary>The line on show, or empty when none is.</summary>
    public string shown => box.activeSelf ? text.text : "";

    /// <summary>Shows a line, replacing the one on show, for <see cref="duration"/> seconds.</summary>
    public void Show(string message)
    {
        text.text = message;
        box.SetActive(true);
        CancelInvoke();
        Invoke(Hide, duration);
    }

    public void Hide() => box.SetActive(false);

    protected override void Start()
    {
        if (MenuNoticeCarry.Take() is { } message) Show(message);
    }
}
