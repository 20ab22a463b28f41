namespace Cubeyard.Engine.UI;

/// <summary>
/// How wide characters are and how tall lines are, in layout units, for the font the window draws
/// with. A font size is the height of a line box (ascent plus descent).
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after drawing the character.</summary>
    float GetAdvance(char character, float fontSize, bool bold);

    /// <summary>From the top of a line box to its baseline.</summary>
    float GetAscent(float fontSize);

    /// <summary>From the top of one line box to the top of the next, before line spacing.</summary>
    float GetLineHeight(float fontSize);
}
