using Cubeyard.Desktop.Hosting;
using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.UI;
using Cubeyard.Game.Env;
using Raylib_cs;

namespace Cubeyard.Desktop.Ui;

/// <summary>
/// The UI's part of the window's frame, as the host calls it: <see cref="UiInputBridge"/> for input,
/// <see cref="UiPainter"/> for drawing, item icons from the window's <see cref="IconRenderer"/>. It
/// loads its fonts on first use, once the window is open, so it can be attached before the window
/// opens (<c>host.ui = new UiLayer();</c>).
/// </summary>
public sealed class UiLayer : IUiLayer, IDisposable
{
    private readonly string? fontFolder;
    private readonly UiInputBridge bridge = new();
    private UiPainter? painterValue;

    public UiLayer(string? fontFolder = null) { this.fontFolder = fontFolder; }

    public UiPainter painter => painterValue ??= new UiPainter(fontFolder)
    {
        renderedSprites = (engine, sprite) => IconRenderer.current?.TextureOf(engine, sprite),
    };

    public void UpdateInput(GameEngine engine, bool mouseDrivesUi)
    {
        painter.Install(engine);
        bridge.Update(engine, mouseDrivesUi);
    }

    /// <summary>The host's view matrix already turns engine space into OpenGL's, so canvases go in as they are.</summary>
    public void DrawWorld(GameEngine engine, CameraPass pass) => painter.DrawWorld(engine, System.Numerics.Matrix4x4.Identity, pass.cullingMask, pass.worldLight);

    public void DrawScreen(GameEngine engine) => painter.DrawScreen(engine);

    /// <summary>
    /// A look pad does not count: it stands in for the mouse on touch screens, so a click on it with the
    /// free mouse captures the cursor for looking, as a click on the world does.
    /// </summary>
    public bool IsPointerOverUi(GameEngine engine)
    {
        GameObject? over = EventSystem.Of(engine).GetPointer(PointerEventData.MousePointerId)?.pointerEnter;
        if (over == null) return false;
        using var _ = engine.Enter();
        return over.GetComponentInParent<TouchPad>() is null;
    }

    public bool HasKeyboardFocus(GameEngine engine) => EventSystem.Of(engine).isTextInputFocused;

    /// <summary>Presses and releases at the centre of the named UI object; false when it is missing, not UI, or covered.</summary>
    public bool Click(GameEngine engine, string objectName)
    {
        using var _ = engine.Enter();
        if (GameObject.Find(objectName) is not { transform: RectTransform } go) return false;
        try
        {
            UiTesting.Click(go);
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }

    public bool Type(GameEngine engine, string text)
    {
        EventSystem events = EventSystem.Of(engine);
        if (!events.isTextInputFocused) return false;
        events.TypeText(text);
        return true;
    }

    /// <summary>Frees the fonts and textures; only while the window is still open.</summary>
    public void Dispose()
    {
        if (painterValue is not null && Raylib.IsWindowReady()) painterValue.Dispose();
        painterValue = null;
    }
}
