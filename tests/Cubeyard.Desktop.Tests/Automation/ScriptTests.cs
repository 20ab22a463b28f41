/*
 * Checks the script language in two halves: ScriptParser turns text into commands or refuses a bad
 * line, and ScriptRunner carries the commands out one Step at a time. The runner acts through
 * IScriptTarget, here a Recorder that writes down each call with the frame it came in. The tests
 * own the clock: they set the frame and advance the target's time between steps, so waits and
 * click patience are exact. A script that cannot go on leaves its reason in the runner's failure.
 */
using Cubeyard.Desktop.Automation;

namespace Cubeyard.Desktop.Tests.Automation;

public sealed class ScriptTests
{
    [Fact]
    public void Every_command_reads_with_its_arguments_and_comments_are_skipped()
    {
        List<ScriptCommand> c = ScriptParser.Parse("""
            # start
            wait 30
            wait 1.5s

            press Jump
            hold Fire
            release Fire
            axis Horizontal -0.5
            axis Mouse X 5
            click Play Button
            type  Hello, world
            screenshot shots/menu one.png
            quit
            """);
        // The fourth value tells seconds from frames: only the wait written with an s has it true.
        // An axis takes its last word as the value and the rest as its name, so "Mouse X" keeps
        // its space. Type drops one space after the verb and keeps the second as text.
        Assert.Equal(new[]
        {
            new ScriptCommand(ScriptVerb.Wait, "", 30, false, 2),
            new ScriptCommand(ScriptVerb.Wait, "", 1.5f, true, 3),
            new ScriptCommand(ScriptVerb.Press, "Jump", 0, false, 5),
            new ScriptCommand(ScriptVerb.Hold, "Fire", 0, false, 6),
            new ScriptCommand(ScriptVerb.Release, "Fire", 0, false, 7),
            new ScriptCommand(ScriptVerb.Axis, "Horizontal", -0.5f, false, 8),
            new ScriptCommand(ScriptVerb.Axis, "Mouse X", 5f, false, 9),
            new ScriptCommand(ScriptVerb.Click, "Play Button", 0, false, 10),
            new ScriptCommand(ScriptVerb.Type, " Hello, world", 0, false, 11),
            new ScriptCommand(ScriptVerb.Screenshot, "shots/menu one.png", 0, false, 12),
            new ScriptCommand(ScriptVerb.Quit, "", 0, false, 13),
        }, c);
    }

    /// <summary>
    /// A wait without an s counts frames, so 2.5 is refused there although 1.5s is allowed. A
    /// negative wait gets the same message as a missing number.
    /// </summary>
    [Theory]
    [InlineData("jump", "unknown command")]
    [InlineData("wait", "needs a number")]
    [InlineData("wait soon", "needs a number")]
    [InlineData("wait 2.5", "whole number")]
    [InlineData("wait -1", "needs a number")]
    [InlineData("press", "needs a name")]
    [InlineData("axis Horizontal", "axis name and a value")]
    [InlineData("axis Horizontal fast", "axis name and a value")]
    [InlineData("quit now", "takes nothing")]
    [InlineData("pad Z", "no gamepad button")]
    [InlineData("pad 3", "no gamepad button")]
    [InlineData("padaxis Wheel 1", "LeftX")]
    [InlineData("padaxis LeftX 2", "from -1 to 1")]
    public void A_bad_line_is_refused_with_its_line_number(string line, string message)
    {
        // A good first line puts the bad one second, so the message must carry its position in the
        // script.
        var e = Assert.Throws<FormatException>(() => ScriptParser.Parse("wait 1\n" + line));
        Assert.Contains("line 2", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Logs calls in the order they arrive, failed clicks and refused typing included, so retries
    /// show up in the log.
    /// </summary>
    private sealed class Recorder : IScriptTarget
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Names that Click reports as found; a test can add one midway to make a widget appear.
        /// </summary>
        public HashSet<string> clickable = new();
        public double time { get; set; }
        public int frame;
        public void Press(string button) => log.Add($"{frame} press {button}");
        public void Release(string button) => log.Add($"{frame} release {button}");
        public void SetAxis(string axis, float value) => log.Add($"{frame} axis {axis} {value}");
        public void SetPadButton(Cubeyard.Desktop.Input.PadButtons button, bool held) => log.Add($"{frame} pad {button} {(held ? "down" : "up")}");
        public void SetPadAxis(string axis, float value) => log.Add($"{frame} padaxis {axis} {value}");
        public bool Click(string objectName) { log.Add($"{frame} click {objectName}"); return clickable.Contains(objectName); }
        /// <summary>
        /// What Type answers: false stands for no field having the focus to receive text.
        /// </summary>
        public bool typing = true;
        public bool Type(string text) { log.Add($"{frame} type {text}"); return typing; }
        public void Screenshot(string path) => log.Add($"{frame} screenshot {path}");
        public void Quit() => log.Add($"{frame} quit");
    }

    /// <summary>
    /// Steps first and advances time afterwards, so frame f runs at f times frameTime. The default
    /// 0.125 is exact in binary, so half a second is exactly four frames with no rounding.
    /// </summary>
    private static Recorder Play(string script, int frames, float frameTime = 0.125f)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script));
        var target = new Recorder();
        for (int f = 0; f < frames; f++)
        {
            target.frame = f;
            runner.Step(target);
            target.time += frameTime;
        }
        return target;
    }

    [Fact]
    public void Commands_wait_for_frames_and_game_seconds_and_a_press_lasts_one_frame()
    {
        // The press takes frame 0 and its release comes in frame 1, where the wait of 3 starts and
        // leads to frame 4. Half a second later is frame 8. The screenshot ends that frame's work,
        // so the axis is set in frame 9, while the axis and quit share a frame.
        Recorder r = Play("press Jump\nwait 3\nhold Fire\nwait 0.5s\nrelease Fire\nscreenshot a.png\naxis Vertical 1\nquit", 20);
        Assert.Equal(new[]
        {
            "0 press Jump",
            "1 release Jump",
            "4 press Fire",
            "8 release Fire",
            "8 screenshot a.png",
            "9 axis Vertical 1",
            "9 quit",
        }, r.log);
    }

    [Fact]
    public void Gamepad_buttons_are_pressed_for_one_frame_or_held_and_sticks_set()
    {
        // The wait of 2 starts in frame 1, after the first button is let go and the second held,
        // so the release falls in frame 3.
        Recorder r = Play("pad DpadDown\npadhold A\nwait 2\npadrelease A\npadaxis LeftY -1\nquit", 8);
        Assert.Equal(new[]
        {
            "0 pad DpadDown down",
            "1 pad DpadDown up",
            "1 pad A down",
            "3 pad A up",
            "3 padaxis LeftY -1",
            "3 quit",
        }, r.log);
    }

    [Fact]
    public void Typing_with_no_field_to_type_into_stops_the_script()
    {
        var runner = new ScriptRunner(ScriptParser.Parse("type hello\nquit"));
        var target = new Recorder { typing = false };
        runner.Step(target);
        Assert.Equal(new[] { "0 type hello", "0 quit" }, target.log);
        Assert.Contains("input field", runner.failure);
    }

    [Fact]
    public void A_click_waits_for_its_widget_to_appear()
    {
        var runner = new ScriptRunner(ScriptParser.Parse("click Later\nquit"));
        var target = new Recorder();
        for (int f = 0; f < 4; f++)
        {
            target.frame = f;
            // The widget appears in the third step; the click is tried again in each step until
            // then, and quit follows in the same step as its success.
            if (f == 2) target.clickable.Add("Later");
            runner.Step(target);
            target.time += 0.5;
        }
        Assert.Equal(new[] { "0 click Later", "1 click Later", "2 click Later", "2 quit" }, target.log);
        Assert.Null(runner.failure);
    }

    [Fact]
    public void A_click_on_nothing_stops_the_script_with_the_reason_once_its_patience_runs_out()
    {
        var runner = new ScriptRunner(ScriptParser.Parse("click Play\nclick Missing\ntype never"));
        var target = new Recorder { clickable = { "Play" } };
        runner.Step(target);
        Assert.Null(runner.failure);
        // Only the clock moves, not the frame number, which is why every logged line below starts
        // with 0.
        target.time += ScriptRunner.ClickPatience;
        runner.Step(target);
        // The script has no quit of its own: the one logged comes from the runner giving up, and
        // the type command is never reached.
        Assert.Equal(new[] { "0 click Play", "0 click Missing", "0 click Missing", "0 quit" }, target.log);
        Assert.Contains("\"Missing\"", runner.failure);
        Assert.Contains("line 2", runner.failure);
    }
}
