using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Game.Env;

/// <summary>One look of the sky: the gradient's three colours and the colour of the directional light under it.</summary>
public sealed class SkyParam
{
    public Color _topColor = Color.gray;
    public Color _middleColor = Color.gray;
    public Color _bottomColor = Color.gray;
    public Color light_color = Color.white;
}
