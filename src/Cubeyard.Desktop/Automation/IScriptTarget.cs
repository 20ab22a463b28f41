namespace Cubeyard.Desktop.Automation;

/// <summary>What a script acts on: the engine's input, the UI, the screen and the host.</summary>
public interface IScriptTarget
{
    /// <summary>Game seconds so far, counted on while the game is frozen (reconnecting); waits in seconds are measured on it.</summary>
    double time { get; }
    void Press(string button);
    void Release(string button);
    void SetAxis(string axis, float value);
    /// <summary>Holds or lets go of a gamepad button (a name of <see cref="Input.PadButtons"/>), as if a pad were connected.</summary>
    void SetPadButton(Input.PadButtons button, bool held);
    /// <summary>Pushes a gamepad stick's axis or pulls a trigger ("LeftX", "LeftY", "RightX", "RightY", "LeftTrigger", "RightTrigger").</summary>
    void SetPadAxis(string axis, float value);
    /// <summary>False when no widget of that name could be clicked.</summary>
    bool Click(string objectName);
    /// <summary>False when there is nowhere to type (no input field has the keyboard).</summary>
    bool Type(string text);
    /// <summary>Saves the frame that is drawn next to the path.</summary>
    void Screenshot(string path);
    void Quit();
}
