using Cubeyard.Engine.Core;
using Cubeyard.Engine.Logging;
using Cubeyard.Engine.Mathematics;

namespace Cubeyard.Engine.Templates;

/// <summary>One engine's templates and assets by resource path.</summary>
public sealed class TemplateRegistry
{
    private readonly Lifecycle lifecycle;
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    internal TemplateRegistry(Lifecycle lifecycle) { this.lifecycle = lifecycle; }

    public IReadOnlyCollection<ObjectTemplate> all => templates.Values;

    /// <summary>
    /// Registers a template; a second registration of the same path replaces the first. The root of
    /// each instance is created with <paramref name="rootComponentTypes"/> (as <c>new GameObject</c> takes them).
    /// </summary>
    public ObjectTemplate Register(string path, Action<GameObject> build, params Type[] rootComponentTypes)
    {
        var t = new ObjectTemplate(path, build, rootComponentTypes);
        templates[path] = t;
        return t;
    }

    /// <summary>Registers a non-object asset (a sprite, a material, a sound) under a path.</summary>
    public void RegisterAsset(string path, object asset) => assets[path] = asset;

    public ObjectTemplate? Find(string path) => templates.GetValueOrDefault(path);

    public T? FindAsset<T>(string path) where T : class => assets.GetValueOrDefault(path) as T;

    public IEnumerable<KeyValuePair<string, object>> allAssets => assets;

    /// <summary>
    /// Builds an instance. <paramref name="beforeWake"/> runs after the build and before any component wakes
    /// (the network layer attaches identity and instantiation data there).
    /// </summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent, bool poseInWorld, Action<GameObject>? beforeWake)
    {
        lifecycle.BeginBuild();
        try
        {
            var root = new GameObject(template.cloneName, template.rootComponentTypes, listTag: false);
            try
            {
                if (parent is not null) root.transform.SetParent(parent, false);
                if (poseInWorld) root.transform.SetPositionAndRotation(position, rotation);
                else root.transform.SetLocalPositionAndRotation(position, rotation);
                try
                {
                    template.build(root);
                }
                catch (Exception e)
                {
                    Debug.LogError($"The template \"{template.path}\" failed to build: {e}");
                }
                beforeWake?.Invoke(root);
            }
            finally
            {
                root.scene.ListTag(root);
            }
            return root;
        }
        finally
        {
            lifecycle.EndBuild();
        }
    }
}
