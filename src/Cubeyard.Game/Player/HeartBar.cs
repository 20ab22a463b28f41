using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;
using Cubeyard.Engine.UI;

namespace Cubeyard.Game.Player;

/// <summary>
/// The HUD's row of hearts showing the local player's health: ten points make a heart, and a half
/// heart shows only when the ones digit is exactly 5 (45 shows four and a half, 47 shows four).
/// </summary>
public sealed class HeartBar : Behaviour
{
    /// <summary>The hearts, left to right; the rule assumes ten of them for 100 health.</summary>
    public Image[] heart_icons = Array.Empty<Image>();
    public Sprite? full;
    public Sprite? half;
    public Sprite? empty;

    /// <summary>Redraws the row for a health value from 0 to 100.</summary>
    public void SetHp(int hp)
    {
        int tens = hp / 10, ones = hp % 10;
        for (int i = 0; i < heart_icons.Length; i++)
        {
            HeartState state = hp == 100 || i < tens ? HeartState.full
                : i == tens && ones == 5 ? HeartState.half
                : HeartState.empty;
            SetHeart(i, state);
        }
    }

    private void SetHeart(int index, HeartState state)
    {
        Sprite? sprite = state switch
        {
            HeartState.full => full,
            HeartState.half => half,
            HeartState.empty => empty,
            _ => null,
        };
        if (sprite is not null) heart_icons[index].sprite = sprite;
    }
}
