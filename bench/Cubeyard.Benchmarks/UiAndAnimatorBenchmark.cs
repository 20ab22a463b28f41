/*
 * Builds three engines once in setup and keeps them for the whole run, so the measured methods
 * only advance or lay out scenes that already exist. Two of them are timed by stepping one frame
 * of a sixtieth of a second, while the HUD engine is asked only for its canvas draw order. Objects
 * are created without naming an engine, so each populated scene is built after its own engine is
 * made current. In the animated scene, Pacer writes the parameter that the controller's
 * transitions test.
 */
using BenchmarkDotNet.Attributes;
using Cubeyard.Engine.Animation;
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Mathematics;
using Cubeyard.Engine.UI;

namespace Cubeyard.Benchmarks;

/// <summary>
/// A frame with 50 animated bodies switching between idle and walking, and the layout of a HUD of
/// about a hundred graphics, each against an empty frame. Both should add no allocated bytes.
/// </summary>
[MemoryDiagnoser]
public class UiAndAnimatorBenchmark
{
    private sealed class Pacer : Behaviour
    {
        public Animator[] animators = Array.Empty<Animator>();
        private int frames;

        protected internal override void Update()
        {
            frames++;
            // Integer division holds the speed for 30 frames and the remainder flips it: frames 1
            // to 29 give 0, 30 to 59 give 1, 60 to 89 give 0 again.
            float speed = frames / 30 % 2;
            foreach (Animator a in animators) a.SetFloat("Speed_f", speed);
        }
    }

    private GameEngine empty = null!, animated = null!, hud = null!;
    private readonly List<Canvas> order = new();

    private static GameEngine NewEngine() => new(new EngineOptions { inMemorySettings = true, seed = 1, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });

    [GlobalSetup]
    public void Setup()
    {
        empty = NewEngine();

        animated = NewEngine();
        animated.MakeCurrent();
        var controller = new AnimatorController("Body");
        controller.AddParameter("Speed_f", AnimatorControllerParameterType.Float);
        var walk = new AnimationClip("Walk", 1f, loop: true)
        {
            procedural = p => p.SetLocalEulerAngles("Head", new Vector3(10f * p.GetFloat("Speed_f"), 0f, 0f)),
        };
        // The first and last keys are equal, so the loop closes without a jump; the arms swing to
        // opposite sides.
        walk.SetCurve("ArmL", CurveProperty.LocalEulerAngles, new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(40f, 0f, 0f)), new Keyframe(1f, Vector3.zero));
        walk.SetCurve("ArmR", CurveProperty.LocalEulerAngles, new Keyframe(0f, Vector3.zero), new Keyframe(0.5f, new Vector3(-40f, 0f, 0f)), new Keyframe(1f, Vector3.zero));
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState moving = controller.AddState("Walk", walk);
        // The threshold lies between the two speeds Pacer writes: 1 is above 0.1 and leaves idle,
        // 0 is below it and leaves walking.
        idle.AddTransition(moving).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed_f").duration = 0.2f;
        moving.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, 0.1f, "Speed_f").duration = 0.2f;
        var animators = new Animator[50];
        for (int i = 0; i < animators.Length; i++)
        {
            var body = new GameObject("Body");
            // These names must match the ones the clip animates.
            foreach (string part in new[] { "ArmL", "ArmR", "Head" }) new GameObject(part).transform.SetParent(body.transform, false);
            animators[i] = body.AddComponent<Animator>();
            animators[i].runtimeAnimatorController = controller;
        }
        new GameObject("Pacer").AddComponent<Pacer>().animators = animators;

        hud = NewEngine();
        hud.MakeCurrent();
        GameObject canvas = DefaultControls.CreateCanvas("HUD");
        Image panel = DefaultControls.CreatePanel(canvas.transform);
        panel.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        for (int i = 0; i < 20; i++) DefaultControls.CreateText(panel.transform, $"<color=red>Player{i}:</color> a chat line long enough to wrap");
        ScrollRect list = DefaultControls.CreateScrollView(canvas.transform);
        for (int i = 0; i < 30; i++) DefaultControls.CreateButton(list.content!, "Server " + i);

        // Over 120 frames Pacer changes the speed at frames 30, 60, 90 and 120, so both directions
        // have been requested before measuring starts.
        foreach (GameEngine e in new[] { empty, animated, hud })
            for (int i = 0; i < 120; i++) e.Frame(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => empty.Frame(1f / 60f);

    [Benchmark]
    public void FiftyAnimatedBodies() => animated.Frame(1f / 60f);

    [Benchmark]
    public void HudLayout() => Canvas.GetDrawOrder(hud, CanvasRenderMode.ScreenSpaceOverlay, order);

    [GlobalCleanup]
    public void Cleanup()
    {
        empty.Dispose();
        animated.Dispose();
        hud.Dispose();
    }
}
