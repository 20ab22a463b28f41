namespace Cubeyard.Engine.UI;

/// <summary>The system clipboard's text, as input fields copy and paste it.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}
