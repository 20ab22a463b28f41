using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Rendering;
using Raylib_cs;
using Sprite = Cubeyard.Engine.Rendering.Sprite;
using Texture2D = Raylib_cs.Texture2D;

namespace Cubeyard.Desktop.Rendering;

/// <summary>
/// Pictures of object templates for the UI (item icons): a sprite made with
/// <see cref="Sprite.RenderedFrom"/> is drawn from its template on first request, turned by the
/// sprite's view rotation, into a small texture with a transparent background. The template is
/// built in an engine of its own, so building it wakes nothing in the game.
/// </summary>
public sealed class IconRenderer : IDisposable
{
    /// <summary>Side of an icon in pixels.</summary>
    public const int Size = 128;
    private const string StudioScene = "Studio";

    private readonly SceneRenderer renderer;
    private readonly Dictionary<Sprite, Texture2D> done = new();
    private readonly List<(GameEngine engine, Sprite sprite)> wanted = new();
    private readonly HashSet<Sprite> missing = new();
    private GameEngine? studio;
    private RenderTexture2D target;

    /// <summary>The icons of the open window, for the UI drawing.</summary>
    public static IconRenderer? current { get; private set; }

    public IconRenderer(SceneRenderer renderer)
    {
        this.renderer = renderer;
        current = this;
    }

    /// <summary>
    /// The picture of a rendered sprite, upright and ready to draw; null until it has been made (it
    /// is made before the next frame is drawn), or when the sprite names no template that draws anything.
    /// </summary>
    public Texture2D? TextureOf(GameEngine engine, Sprite sprite)
    {
        if (done.TryGetValue(sprite, out Texture2D t)) return t;
        if (sprite.templatePath is not null && !missing.Contains(sprite) && !wanted.Exists(w => w.sprite == sprite)) wanted.Add((engine, sprite));
        return null;
    }

    /// <summary>Makes the icons asked for since the last call. Call outside of any drawing.</summary>
    public void RenderPending()
    {
        if (wanted.Count == 0) return;
        var batch = wanted.ToArray();
        wanted.Clear();
        foreach (var (engine, sprite) in batch) Render(engine, sprite);
    }

    private void Render(GameEngine engine, Sprite sprite)
    {
        Engine.Templates.ObjectTemplate? template = engine.Templates.Find(sprite.templatePath!);
        if (template is null) { missing.Add(sprite); return; }
        studio ??= CreateStudio();
        if (target.Id == 0) target = Raylib.LoadRenderTexture(Size * 2, Size * 2);
        studio.MakeCurrent();
        try
        {
            studio.LoadSceneNow(StudioScene);
            GameObject root = studio.Templates.Instantiate(template, Vector3.zero, sprite.viewRotation, null, true, null);
            // One frame lets the parts start, as some only take their material then.
            studio.Frame(0f);
            studio.MakeCurrent();
            Raylib.BeginTextureMode(target);
            bool drawn = renderer.RenderIcon(root.GetComponentsInChildren<MeshRenderer>().Where(r => r.enabled));
            Raylib.EndTextureMode();
            if (!drawn) { missing.Add(sprite); return; }
            // Drawn at twice the size and scaled down, for smooth edges; render textures come out upside down.
            Image image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageResize(ref image, Size, Size);
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            done[sprite] = texture;
        }
        finally
        {
            studio.LoadSceneNow(StudioScene);
            engine.MakeCurrent();
        }
    }

    private static GameEngine CreateStudio()
    {
        string scratch = Path.Combine(Path.GetTempPath(), "cubeyard-icons");
        var e = new GameEngine(new EngineOptions { inMemorySettings = true, dataFolder = scratch, configFolder = scratch, version = "icons", seed = 1 });
        e.Scenes.Register(StudioScene, () => { });
        return e;
    }

    public void Dispose()
    {
        foreach (Texture2D t in done.Values) Raylib.UnloadTexture(t);
        done.Clear();
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        studio?.Dispose();
        if (current == this) current = null;
    }
}
