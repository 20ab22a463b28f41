/*
 * Checks the registered content for two kinds of gap: paths that resolve to nothing, and component
 * fields declared non-null that a template or scene left null. RequiredReferences finds the second
 * kind by walking the components under a root and returning each gap as text. The tests collect
 * these texts over all templates or scenes and assert once at the end, so a single failure lists
 * every gap.
 */
using System.Reflection;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Networking;
using Cubeyard.Engine.Templates;
using Cubeyard.Game.Content;
using Cubeyard.Game.Content.Art;
using Cubeyard.Game.Shared;
using Cubeyard.Server.Hosting;

namespace Cubeyard.Game.Tests.Core;

/// <summary>What registering the game's content guarantees before anything is played.</summary>
public class StartUpTests
{
    [Fact]
    public void Every_path_the_game_asks_for_resolves()
    {
        using var host = new TestHost(GameContent.Register);
        Assert.Empty(GameContent.Missing());
        Assert.Contains(ResourcePaths.Block("Blockx2x1x90"), GameContent.RequiredPaths());
        Assert.Contains(ResourcePaths.Icon("VehicleCar"), GameContent.RequiredPaths());
    }

    [Fact]
    public void A_path_nobody_registered_fails_by_name()
    {
        using var host = new TestHost();
        // With only the art registered, the player and car templates must be reported missing,
        // while the block material list, which comes with the art, must not.
        ArtLibrary.Register(host.engine);
        List<string> missing = GameContent.Missing().ToList();
        Assert.Contains(ResourcePaths.Player, missing);
        Assert.Contains(ResourcePaths.Car, missing);
        Assert.DoesNotContain(ResourcePaths.BlockMaterialList, missing);

        var error = Assert.Throws<InvalidOperationException>(() => ResourcePaths.Template(ResourcePaths.Door));
        Assert.Contains("\"Mechanism/MechanismDoor\"", error.Message);
        error = Assert.Throws<InvalidOperationException>(() => ResourcePaths.Asset<object>(ResourcePaths.Sound("Nothing")));
        Assert.Contains("\"Sounds/Nothing\"", error.Message);
    }

    [Fact]
    public void Every_built_template_sets_the_references_its_components_require()
    {
        using var host = new TestHost(GameContent.Register);
        var unset = new List<string>();
        foreach (ObjectTemplate template in host.engine.Templates.all)
        {
            // The check runs in the callback that receives the new root, and each finding is
            // prefixed with the template path because field names alone would not say where it
            // came from.
            GameObject built = host.engine.Templates.Instantiate(template, Vector3.zero, Quaternion.identity, null, true,
                root => unset.AddRange(RequiredReferences.Unset(root).Select(u => template.path + ": " + u)));
            EngineObject.Destroy(built);
        }
        Assert.True(unset.Count == 0, "unset: " + string.Join("; ", unset));
    }

    [Fact]
    public void Every_scene_sets_the_references_its_components_require()
    {
        OfflineService.Install();
        using var host = new TestHost(GameContent.Register);
        Network.OfflineMode = true;
        var unset = new List<string>();
        foreach (string scene in host.engine.Scenes.registeredScenes.Order().ToList())
        {
            host.LoadScene(scene);
            // No frame is stepped after loading, so the references must be set by the time
            // LoadScene returns; setting them in a later frame is too late.
            foreach (GameObject root in host.engine.Scenes.activeScene.GetRootGameObjects())
                unset.AddRange(RequiredReferences.Unset(root).Select(u => scene + ": " + u));
        }
        Assert.True(unset.Count == 0, "unset: " + string.Join("; ", unset));
    }

    [Fact]
    public void An_unset_required_reference_is_named()
    {
        using var host = new TestHost();
        var root = new GameObject("Panel");
        var panel = root.AddComponent<Panel>();
        // The expected text reads as object name, then component type and field. Of the three
        // fields title alone is reported: optional may be null and caption holds a string.
        Assert.Equal(new[] { "Panel/Panel.title" }, RequiredReferences.Unset(root));
        panel.title = root;
        Assert.Empty(RequiredReferences.Unset(root));
    }

    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// null! silences the compiler but leaves the field declared non-null, which is just the
        /// case the check looks for.
        /// </summary>
        public GameObject title = null!;
        public GameObject? optional = null;
        public string caption = "";
    }
}

/// <summary>
/// The fields of game components that are declared never null (a reference the template must set),
/// read by reflection from the nullable annotations.
/// </summary>
public static class RequiredReferences
{
    /// <summary>
    /// The context caches what it reads, so one instance serves all calls. NullabilityInfoContext
    /// is not thread-safe, so calls to Unset must not overlap.
    /// </summary>
    private static readonly NullabilityInfoContext nullability = new();

    /// <summary>"object path/Component.field" for every such field under <paramref name="root"/> that is null.</summary>
    public static List<string> Unset(GameObject root)
    {
        var unset = new List<string>();
        // true includes inactive objects, so panels that start hidden are checked too.
        foreach (Component c in root.GetComponentsInChildren<Component>(true))
        {
            Type type = c.GetType();
            // Components defined in the engine's own assembly are passed over; those of the game
            // and of these tests are checked.
            if (type.Assembly == typeof(EngineObject).Assembly) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // A value type cannot be null, and a template cannot assign a readonly field.
                if (f.FieldType.IsValueType || f.IsInitOnly) continue;
                // Fields marked with ? are skipped here, and so are fields from code without
                // nullable annotations, whose state is Unknown.
                if (nullability.Create(f).WriteState != NullabilityState.NotNull) continue;
                if (f.GetValue(c) is null) unset.Add(PathOf(c.transform, root.transform) + "/" + type.Name + "." + f.Name);
            }
        }
        return unset;
    }

    /// <summary>
    /// Climbs until the root, or an object without a parent, and joins the names on the way back:
    /// Icon in Slot under the root Hud gives "Hud/Slot/Icon".
    /// </summary>
    private static string PathOf(Transform t, Transform root)
        => t == root || t.parent is null ? t.name : PathOf(t.parent, root) + "/" + t.name;
}
