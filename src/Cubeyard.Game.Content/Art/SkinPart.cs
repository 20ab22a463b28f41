namespace Cubeyard.Game.Content.Art;

/// <summary>The six boxes of the player figure, as the skin texture lays them out.</summary>
public enum SkinPart { Head, Body, ArmR, ArmL, LegR, LegL }
