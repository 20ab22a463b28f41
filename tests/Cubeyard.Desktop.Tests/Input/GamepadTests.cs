/*
 * Checks how a gamepad reading turns into held actions, movement, look and menu steps. Pad builds
 * a reading and Map runs it through GamepadMapping, which marks the held actions and returns the
 * rest in a PadFrame. One test goes further: it hands the result, mixed with a held key, to
 * DesktopInput.FeedActions and reads it back from the engine's input. The constructor enters an
 * engine and Dispose leaves it, and xUnit makes a new instance for each test case, so cases share
 * no engine.
 */
using System.Numerics;
using Cubeyard.Desktop.Input;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Input;
using Cubeyard.Game.Shared;

namespace Cubeyard.Desktop.Tests.Input;

/// <summary>Recorded gamepad readings into the game's virtual input, with no device.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly GameEngine engine = new(new EngineOptions { inMemorySettings = true, dataFolder = Path.GetTempPath(), configFolder = Path.GetTempPath() });
    private readonly IDisposable current;

    public GamepadTests() => current = engine.Enter();

    public void Dispose()
    {
        // The entered scope is closed first, while the engine it came from still exists.
        current.Dispose();
        engine.Dispose();
    }

    private static GamepadState Pad(PadButtons buttons = PadButtons.None, float lx = 0, float ly = 0, float rx = 0, float ry = 0, float lt = 0, float rt = 0)
        => new(new Vector2(lx, ly), new Vector2(rx, ry), lt, rt, buttons);

    /// <summary>The actions a reading holds, by name.</summary>
    private static (string[] held, PadFrame frame) Map(GamepadState pad, float dt = 0.02f, bool invert = false)
    {
        // Entry i belongs to action i of InputActions.all, so the array needs that list's length.
        // The names are sorted on the way out, so reordering the actions does not upset the tests.
        var held = new bool[InputActions.all.Count];
        PadFrame frame = GamepadMapping.Map(pad, dt, invert, held);
        return (InputActions.all.Where((a, i) => held[i]).Select(a => a.name).Order().ToArray(), frame);
    }

    public static TheoryData<PadButtons, float, float, string[]> Buttons => new()
    {
        { PadButtons.A, 0f, 0f, new[] { "Jump" } },
        { PadButtons.B, 0f, 0f, new[] { "Sit" } },
        { PadButtons.X | PadButtons.Y, 0f, 0f, new[] { "BuildAgain", "Rotate" } },
        { PadButtons.LeftShoulder, 0f, 0f, new[] { "Handbrake" } },
        { PadButtons.RightShoulder, 0f, 0f, new[] { "Pick" } },
        { PadButtons.Back, 0f, 0f, new[] { "Controls" } },
        // The right trigger fires, the left one uses; a light touch does nothing.
        { PadButtons.None, 0f, 1f, new[] { "Fire" } },
        { PadButtons.None, 0.9f, 0.3f, new[] { "Use" } },
        { PadButtons.Start | PadButtons.DpadUp, 0f, 0f, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Buttons_and_triggers_hold_their_actions(PadButtons buttons, float leftTrigger, float rightTrigger, string[] expected)
        => Assert.Equal(expected.Order(), Map(Pad(buttons, lt: leftTrigger, rt: rightTrigger)).held);

    [Fact]
    public void The_left_stick_walks_the_right_stick_looks_and_the_dpad_steps_through_slots_and_shapes()
    {
        // The left stick is about 0.18 from its centre (0.15 and 0.1) and the right one 0.19; both
        // must still count as resting.
        PadFrame rest = Map(Pad(lx: 0.15f, ly: -0.1f, rx: 0.19f)).frame;
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rest.move, rest.look));

        // Pushed up (the device's y is down): forward; to a corner, as far as a straight push in all; the look is per second of play.
        PadFrame pushed = Map(Pad(ly: -1f, rx: 1f), dt: 0.5f).frame;
        Assert.Equal(0f, pushed.move.X, 3);
        Assert.Equal(1f, pushed.move.Y, 3);
        // Both axes at full would give a length of about 1.41, so the mapping has to limit the
        // length and not each axis.
        Assert.Equal(1f, Map(Pad(lx: 1f, ly: -1f)).frame.move.Length(), 3);
        // 0.6 becoming 0.5 fits a dead zone of 0.2 with the remainder stretched to the full range:
        // (0.6 - 0.2) / 0.8 = 0.5.
        Assert.Equal(0.5f, Map(Pad(lx: 0.6f)).frame.move.X, 3);
        Assert.Equal((GamepadMapping.LookSpeed * 0.5f, 0f), (pushed.look.X, pushed.look.Y));
        // A device y of 1 is the stick pulled down, so the look goes negative; invert changes only
        // its sign.
        Assert.Equal(-GamepadMapping.LookSpeed * 0.5f, Map(Pad(ry: 1f), dt: 0.5f).frame.look.Y, 3);
        Assert.Equal(GamepadMapping.LookSpeed * 0.5f, Map(Pad(ry: 1f), dt: 0.5f, invert: true).frame.look.Y, 3);

        PadFrame dpad = Map(Pad(PadButtons.DpadRight | PadButtons.DpadUp)).frame;
        Assert.Equal((true, false, false, true), (dpad.nextSlot, dpad.previousSlot, dpad.nextShape, dpad.previousShape));
    }

    [Fact]
    public void A_recorded_reading_reaches_the_virtual_input_with_the_keys()
    {
        var held = new bool[InputActions.all.Count];
        held[InputActions.IndexOf(InputActions.MoveForward)] = true;
        // The stick is pushed only to the left, so the horizontal -1 below comes from the pad and
        // the vertical 1 from the key. Map must therefore add to held and leave entries that are
        // already set.
        PadFrame frame = GamepadMapping.Map(Pad(PadButtons.A, lx: -1f, rt: 1f), 0.02f, false, held);
        DesktopInput.FeedActions(engine.Input, held, frame.move, new Dictionary<string, float>());
        Assert.True(engine.Input.GetButton(InputNames.Jump));
        Assert.True(engine.Input.GetButton(InputNames.Fire));
        Assert.False(engine.Input.GetButton(InputNames.Sit));
        Assert.Equal(-1f, engine.Input.GetAxis(InputNames.Horizontal), 3);
        // The key and the stick together are still a full push, no more.
        Assert.Equal(1f, engine.Input.GetAxis(InputNames.Vertical), 3);
    }

    /// <summary>
    /// The result is a whole step along one axis. At (0.9, 0.2) the weaker axis is dropped, (0.3,
    /// 0.3) is too soft to count, and the device's y is flipped, so -0.8 gives up.
    /// </summary>
    [Theory]
    [InlineData(PadButtons.DpadDown, 0f, 0f, 0f, -1f)]
    [InlineData(PadButtons.DpadLeft, 0f, 0f, -1f, 0f)]
    [InlineData(PadButtons.None, 0.9f, 0.2f, 1f, 0f)]
    [InlineData(PadButtons.None, 0.1f, -0.8f, 0f, 1f)]
    [InlineData(PadButtons.None, 0.3f, 0.3f, 0f, 0f)]
    public void Menus_are_walked_with_the_dpad_or_a_firm_push_of_the_left_stick(PadButtons buttons, float lx, float ly, float x, float y)
        => Assert.Equal(new Vector2(x, y), GamepadMapping.Navigation(Pad(buttons, lx, ly)));
}
