/*
 * Exercises object templates, component storage, tag, name and type searches, and scene changes
 * against a running engine. Each test opens a TestHost, builds objects through the same static
 * calls that game code uses, and compares what the searches return. Destroys and scene loads are
 * checked after host.Step(), because the tests expect them to take effect with the frame and not
 * at the call. A small behaviour that carries a number stands in for game components, so order and
 * timing can be read from its values.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.Scenes;
using Cubeyard.Engine.Templates;

namespace Cubeyard.Engine.Tests.Core;

public class ObjectsTests
{
    /// <summary>
    /// Starting at -1 separates an Awake that never ran from one that ran before the template set
    /// value, which would record 0.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int value;
        public int valueSeenInAwake = -1;
        protected internal override void Awake() => valueSeenInAwake = value;
    }

    [Fact]
    public void Templates_build_named_clones_at_the_requested_pose_and_wake_after_the_build()
    {
        // The template sets value after AddComponent, so 7 can reach valueSeenInAwake only if
        // Awake waits until the whole build has finished.
        using var host = new TestHost(e => e.Templates.Register("Blocks/Blockx2x1x", root =>
        {
            root.tag = "Block";
            var m = root.AddComponent<Marker>();
            m.value = 7;
            var child = new GameObject("Mesh");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        }));
        ObjectTemplate t = Resources.Load("Blocks/Blockx2x1x")!;
        GameObject go = EngineObject.Instantiate(t, new Vector3(3, 0, 7), Quaternion.Euler(0, 90, 0));
        Assert.Equal("Blockx2x1x(Clone)", go.name);
        Assert.Equal(7, go.GetComponent<Marker>()!.valueSeenInAwake);
        // A yaw of 90 degrees turns the child's local +x offset into -z, so (0.5, 0, 0) becomes
        // (0, 0, -0.5) and the world z is 7 - 0.5 = 6.5.
        Assert.True(go.transform.Find("Mesh")!.position == new Vector3(3, 0, 6.5f));
        Assert.Null(Resources.Load("Blocks/Nothing"));
        // The search has to return the instance itself, so nothing left over from building the
        // template may be found under the tag first.
        Assert.Same(go, GameObject.FindWithTag("Block"));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the template's build action and the tag its
    /// instances must end with. The last row throws during the build: instantiating must still give
    /// an object, and it stays "Untagged".
    /// </summary>
    public static TheoryData<string, Action<GameObject>, string> TemplateTags => new()
    {
        { "sets its tag", root => root.tag = "Block", "Block" },
        { "sets none", root => root.AddComponent<Marker>(), "Untagged" },
        { "changes it twice", root => { root.tag = "Player"; root.tag = "Vehicle"; }, "Vehicle" },
        { "sets it back to untagged", root => { root.tag = "Player"; root.tag = "Untagged"; }, "Untagged" },
        { "fails before setting it", _ => throw new InvalidOperationException("broken"), "Untagged" },
    };

    [Theory]
    [MemberData(nameof(TemplateTags))]
    public void Instances_are_found_once_under_the_tag_their_template_gave_them_and_follow_later_changes(string how, Action<GameObject> build, string tag)
    {
        using var host = new TestHost(e => e.Templates.Register("Thing", build));
        // Declared for every row, though the throwing build is the one meant to report this error.
        host.ExpectErrorsContaining("failed to build");
        ObjectTemplate t = Resources.Load("Thing")!;
        GameObject a = EngineObject.Instantiate(t, Vector3.zero, Quaternion.identity);
        GameObject b = EngineObject.Instantiate(t, Vector3.one, Quaternion.identity);
        // The exact sequence checks three things at once: both instances are present, neither is
        // listed twice, and they come in creation order.
        Assert.True(GameObject.FindGameObjectsWithTag(tag).SequenceEqual(new[] { a, b }), $"a template that {how}: not found once each under \"{tag}\"");
        // A tag that was set and then replaced must leave no entry behind. With "Player" followed
        // by "Vehicle", a search for "Player" has to come back empty.
        foreach (string other in new[] { "Block", "Player", "Vehicle", "Untagged" }.Where(o => o != tag))
            Assert.Empty(GameObject.FindGameObjectsWithTag(other));
        // Retagging one instance must move that one alone; b stays under the tag that came from
        // the shared template.
        a.tag = "Other";
        Assert.Equal(new[] { b }, GameObject.FindGameObjectsWithTag(tag));
        Assert.Same(a, GameObject.FindWithTag("Other"));
    }

    [Fact]
    public void Components_past_the_first_four_an_object_keeps_in_place_stay_in_order_through_adds_and_destroys()
    {
        using var host = new TestHost();
        var go = new GameObject("many");
        // The transform takes the first of the four places, so values 1 to 3 are held in place and
        // 4 to 7 lie past them. Index 1 below is therefore value 2, from the first group, and
        // index 4 is value 5, from the second.
        var markers = Enumerable.Range(1, 7).Select(i => { var m = go.AddComponent<Marker>(); m.value = i; return m; }).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, go.GetComponents<Marker>().Select(m => m.value));
        // One held in place (the transform is the first) and one past them.
        EngineObject.Destroy(markers[1]);
        EngineObject.Destroy(markers[4]);
        host.Step();
        // Adding after the removals shows that a freed place is not refilled out of order: 8 must
        // come last, not where 2 was.
        go.AddComponent<Marker>().value = 8;
        Assert.Equal(new[] { 1, 3, 4, 6, 7, 8 }, go.GetComponents<Marker>().Select(m => m.value));
        Assert.Equal(new[] { 1, 3, 4, 6, 7, 8 }, EngineObject.FindObjectsOfType<Marker>().Select(m => m.value));
        Assert.Same(go.transform, go.GetComponent<Transform>());
        Assert.Equal(1, go.GetComponent<Marker>()!.value);
        EngineObject.Destroy(go);
        host.Step();
        // The list still holds real references, so this passes through the engine's own ==
        // operator, which treats a destroyed object as null. Assert.Null would compare the bare
        // reference and fail.
        Assert.All(markers, m => Assert.True(m == null));
        Assert.Empty(go.GetComponents<Marker>());
    }

    [Fact]
    public void Find_by_tag_and_by_type_sees_only_live_active_objects_in_creation_order()
    {
        using var host = new TestHost();
        var a = new GameObject("a") { tag = "Player" };
        var b = new GameObject("b") { tag = "Player" };
        var c = new GameObject("c") { tag = "Player" };
        // An inactive object must drop out of both the tag search and the search by name at the
        // end, although it is never destroyed.
        b.SetActive(false);
        a.AddComponent<Marker>();
        c.AddComponent<Marker>();
        Assert.Equal(new[] { a, c }, GameObject.FindGameObjectsWithTag("Player"));
        EngineObject.Destroy(a);
        host.Step();
        Assert.Same(c, GameObject.FindWithTag("Player"));
        Assert.Same(c.GetComponent<Marker>(), EngineObject.FindObjectOfType<Marker>());
        c.tag = "Vehicle";
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Same(c, GameObject.Find("c"));
        Assert.Null(GameObject.Find("b"));
    }

    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_replaces_the_objects_but_keeps_persistent_ones()
    {
        using var host = new TestHost(e =>
        {
            e.Scenes.Register("One", () => new GameObject("in-one"));
            e.Scenes.Register("Two", () => new GameObject("in-two"));
        });
        host.LoadScene("One");
        // Created while "One" is active, so without DontDestroyOnLoad it would be replaced along
        // with that scene's objects.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var inOne = GameObject.Find("in-one")!;
        SceneManager.LoadScene("Two");
        // The load is only requested so far: the old scene stays active until the step below
        // carries it out.
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        host.Step();
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.True(inOne == null);
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.True(kept != null);
        // An unregistered name is refused at the call itself, not later when the frame ends.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Missing"));
    }
}
