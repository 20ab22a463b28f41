using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Templates;

/// <summary>Looks up the running engine's templates and assets by resource path.</summary>
public static class Resources
{
    /// <summary>The object template at the path, or null when there is none.</summary>
    public static ObjectTemplate? Load(string path) => GameEngine.Current.Templates.Find(path);

    /// <summary>The asset of the type at the path (a template when asked for one), or null.</summary>
    public static T? Load<T>(string path) where T : class
        => typeof(T) == typeof(ObjectTemplate) ? GameEngine.Current.Templates.Find(path) as T : GameEngine.Current.Templates.FindAsset<T>(path);
}
