using Cubeyard.Desktop.Rendering;
using Cubeyard.Engine.Hosting;

namespace Cubeyard.Desktop.Hosting;

/// <summary>
/// The UI's part of the window's frame. The host calls it at fixed points: input before each engine
/// frame, world-space canvases inside each camera's 3D pass, screen canvases after the 3D passes.
/// </summary>
public interface IUiLayer
{
    /// <summary>Before each engine frame: turns the mouse (when <paramref name="mouseDrivesUi"/>) and touches into pointer events.</summary>
    void UpdateInput(GameEngine engine, bool mouseDrivesUi);

    /// <summary>Inside a camera's 3D pass, after its opaque surfaces: world-space text such as signs and name tags.</summary>
    void DrawWorld(GameEngine engine, CameraPass pass);

    /// <summary>After every 3D pass: the screen-space canvases.</summary>
    void DrawScreen(GameEngine engine);

    /// <summary>Whether the pointer is over a widget that takes clicks; a click there does not capture the cursor.</summary>
    bool IsPointerOverUi(GameEngine engine);

    /// <summary>Whether an input field has the keyboard; the movement keys then do nothing.</summary>
    bool HasKeyboardFocus(GameEngine engine);

    /// <summary>For scripts: clicks the widget on the object of the given name; false when there is no such widget.</summary>
    bool Click(GameEngine engine, string objectName);

    /// <summary>For scripts: types text into the focused input field; false when no field has the keyboard.</summary>
    bool Type(GameEngine engine, string text);
}
