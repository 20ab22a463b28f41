namespace Cubeyard.Engine.UI;

/// <summary>
/// Character widths estimated from a few classes of letters, close to a common sans-serif face.
/// Used where no window has installed the real font's metrics (headless runs), so that layouts are
/// the same on every machine.
/// </summary>
public sealed class EstimatedFontMetrics : IFontMetrics
{
    public static EstimatedFontMetrics instance { get; } = new();

    public float GetAdvance(char character, float fontSize, bool bold)
    {
        float em = character switch
        {
            ' ' => 0.27f,
            'i' or 'j' or 'l' or '!' or '|' or '.' or ',' or ':' or ';' or '\'' or 'I' => 0.24f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.33f,
            'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'ш' or 'щ' or 'Ж' or 'ж' or 'Ю' or 'ю' => 0.78f,
            >= 'A' and <= 'Z' or >= 'А' and <= 'Я' or >= '0' and <= '9' => 0.6f,
            _ => 0.52f,
        };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float GetAscent(float fontSize) => fontSize * 0.8f;

    public float GetLineHeight(float fontSize) => fontSize;
}
