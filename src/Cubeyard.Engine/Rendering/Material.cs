using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Rendering;

public enum RenderMode
{
    Opaque,
    /// <summary>Pixels with alpha below one half are not drawn (leaves).</summary>
    Cutout,
    /// <summary>Blended, drawn after everything opaque, far to near (glass, previews).</summary>
    Transparent,
}

/// <summary>
/// How a surface looks: a colour, an optional texture, a render mode and named shader properties
/// (the sky reads "_TopColor", "_MiddleColor", "_BottomColor", "_StarsExtinction"). Renderers share
/// the material they are given; changing it changes every renderer that uses it.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private Color colorValue = Color.white;
    private Texture2D? texture;
    private RenderMode mode;

    public string name { get; set; }

    /// <summary>Increases on every change, so the window can tell when to rebuild what it cached.</summary>
    public int version { get; private set; }

    public Material(string name = "Material") { this.name = name; }

    public Material(Material source)
    {
        name = source.name;
        colorValue = source.colorValue;
        texture = source.texture;
        mode = source.mode;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Color color
    {
        get => colorValue;
        set { if (colorValue != value || !colorValue.Equals(value)) { colorValue = value; version++; } }
    }

    public Texture2D? mainTexture
    {
        get => texture;
        set { texture = value; version++; }
    }

    public RenderMode renderMode
    {
        get => mode;
        set { mode = value; version++; }
    }

    /// <summary>Texture tiling: how many times the texture repeats across a unit of the surface's UVs.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.one;

    /// <summary>Light the surface gives off by itself, 0 to 1 (a lit sign, the sky's sun).</summary>
    public float emission { get; set; }

    public bool HasProperty(string property) => floats.ContainsKey(property) || colors.ContainsKey(property);

    public void SetFloat(string property, float value) { floats[property] = value; version++; }
    public float GetFloat(string property) => floats.GetValueOrDefault(property);

    public void SetColor(string property, Color value) { colors[property] = value; version++; }
    public Color GetColor(string property) => colors.GetValueOrDefault(property, Color.black);

    public override string ToString() => name;
}
