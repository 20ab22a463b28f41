namespace Cubeyard.Engine.UI;

/// <summary>Draws four shifted copies of the graphic behind it, one per diagonal, so text gets an outline of <see cref="Shadow.effectColor"/>.</summary>
public sealed class Outline : Shadow { }
