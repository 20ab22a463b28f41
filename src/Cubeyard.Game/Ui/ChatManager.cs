using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Ui;

/// <summary>
/// Shows short-lived lines in the HUD's chat area: remote chat lines and the red warnings other code
/// posts when it refuses an action. Each line is its own object, removed <see cref="message_lifetime"/>
/// seconds after it appears.
/// </summary>
public sealed class ChatManager : NetworkBehaviour
{
    public const string LineTemplate = "Other/message_box";

    private static readonly EngineLocal<ChatManager?> instance = new();

    public static ChatManager Instance => instance.Value!;

    /// <summary>The chat manager when a game scene is loaded, else null.</summary>
    public static ChatManager? Current => instance.Value is { } c && c ? c : null;

    public float message_lifetime = 9f;

    protected override void Awake() => instance.Value = this;

    protected override void OnDestroy()
    {
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>Shows a line as it is (rich-text colour tags allowed).</summary>
    [RemoteCallable]
    public void PostMassage(string text) => Show(text, null);

    /// <summary>Shows a line in pure red.</summary>
    public void PostWarning(string text) => Show(text, new Color(1f, 0f, 0f, 1f));

    /// <summary>The warning that an object belongs to another player.</summary>
    public void PostMassagePrivatProp(string owner) => PostWarning("You don't own this object (Owner: " + owner + ")");

    private void Show(string text, Color? color)
    {
        Transform? parent = GuiManager.Instance.chat;
        GameObject line = Instantiate(Resources.Load(LineTemplate)!, parent!);
        line.transform.localScale = Vector3.one;
        Text? label = line.GetComponentInChildren<Text>();
        if (label is not null)
        {
            label.text = text;
            if (color is { } c) label.color = c;
        }
        Destroy(line, message_lifetime);
    }
}
