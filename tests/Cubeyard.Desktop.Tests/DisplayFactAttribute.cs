namespace Cubeyard.Desktop.Tests;

/// <summary>A test that needs a window: skipped, with the reason, where no display can be made.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (VirtualDisplay.whyNot is { } reason) Skip = "Needs a display: " + reason + ".";
    }
}
