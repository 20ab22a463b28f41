using Cubeyard.Engine.Rendering;

namespace Cubeyard.Engine.UI;

/// <summary>The sprites a control with sprite swap shows in each state; the image's own sprite is the normal one.</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}
