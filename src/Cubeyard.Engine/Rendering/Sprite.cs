using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

/// <summary>
/// A picture for the UI: a rectangle of a texture, or the picture of an object template that the
/// window renders into a small texture when it first needs it (item icons).
/// </summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture2D? texture { get; }
    /// <summary>The part of <see cref="texture"/> in pixels; the whole texture by default.</summary>
    public Rect rect { get; }
    /// <summary>For a rendered picture: the template to render and the view to render it from.</summary>
    public string? templatePath { get; }
    public Quaternion viewRotation { get; init; } = Quaternion.Euler(-25f, 35f, 0f);
    /// <summary>Pixels at the left (X), bottom (Y), right (Z) and top (W) edges that a sliced UI image keeps unstretched.</summary>
    public System.Numerics.Vector4 border { get; init; }

    public Sprite(string name, Texture2D texture, Rect? rect = null)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
    }

    private Sprite(string name, string templatePath)
    {
        this.name = name;
        this.templatePath = templatePath;
    }

    public static Sprite RenderedFrom(string name, string templatePath) => new(name, templatePath);

    public override string ToString() => name;
}
