using Cubeyard.Engine.Core;
using Cubeyard.Engine.Rendering;

namespace Cubeyard.Game.Content.Art;

/// <summary>
/// The sign's parts: "Post", "Plate" and, under the plate, "TextAnchor": the centre of the plate's
/// front (-Z) face, a hair in front of it, with the plate's orientation, so text laid out in the
/// anchor's XY plane (x right, y up) reads from the front. <see cref="plateRenderer"/> has a material
/// of its own: colouring it colours this sign's plate only.
/// </summary>
public sealed class SignParts
{
    public required Transform root { get; init; }
    public required Transform post { get; init; }
    public required Transform plate { get; init; }
    public required Transform textAnchor { get; init; }
    public required MeshRenderer plateRenderer { get; init; }
    public required IReadOnlyList<MeshRenderer> renderers { get; init; }
}
