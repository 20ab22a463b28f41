using Cubeyard.Engine.Core;

namespace Cubeyard.Engine.Templates;

/// <summary>
/// A named recipe for an object tree, looked up by resource path. The build operation receives the
/// root (named after the template with "(Clone)" appended, at the requested pose) and adds
/// components and children; everything it adds wakes together when the build ends.
/// </summary>
public sealed class ObjectTemplate
{
    public string path { get; }

    /// <summary>The last segment of the path: the name instances are given, before "(Clone)".</summary>
    public string name { get; }

    internal Action<GameObject> build { get; }

    /// <summary>Types the root is created with (a UI template's root needs a RectTransform).</summary>
    internal Type[] rootComponentTypes { get; }

    /// <summary>The name every instance gets: the template's name with "(Clone)" appended, made once.</summary>
    internal string cloneName { get; }

    public ObjectTemplate(string path, Action<GameObject> build, params Type[] rootComponentTypes)
    {
        this.rootComponentTypes = rootComponentTypes;
        this.path = path;
        int slash = path.LastIndexOf('/');
        name = slash >= 0 ? path[(slash + 1)..] : path;
        cloneName = name + "(Clone)";
        this.build = build;
    }

    public override string ToString() => path;
}
