using System.Globalization;

namespace Cubeyard.Desktop.Automation;

/// <summary>
/// Reads automation scripts: one command a line, blank lines and lines starting with "#" ignored.
/// <code>
/// wait 30              # frames
/// wait 1.5s            # seconds of game time
/// press Jump           # down for one frame, then up
/// hold Fire            # down until released
/// release Fire
/// axis Horizontal 1    # held at that value until set again (0 lets go)
/// pad DpadDown         # a gamepad button down for one frame (A, B, X, Y, DpadUp, Start, ...)
/// padhold A            # down until released
/// padrelease A
/// padaxis LeftY -1     # a stick or trigger held at that value (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger)
/// click PlayButton     # the UI widget on the object of that name
/// type Hello there     # the rest of the line, into the focused input field
/// screenshot shots/menu.png
/// quit
/// </code>
/// </summary>
public static class ScriptParser
{
    public static List<ScriptCommand> Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        string[] lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int number = i + 1;
            int space = line.IndexOf(' ');
            string word = (space < 0 ? line : line[..space]).ToLowerInvariant();
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            commands.Add(word switch
            {
                "wait" => Wait(rest, number),
                "press" => Named(ScriptVerb.Press, rest, number),
                "hold" => Named(ScriptVerb.Hold, rest, number),
                "release" => Named(ScriptVerb.Release, rest, number),
                "axis" => Axis(rest, number),
                "pad" => PadButton(ScriptVerb.PadPress, rest, number),
                "padhold" => PadButton(ScriptVerb.PadHold, rest, number),
                "padrelease" => PadButton(ScriptVerb.PadRelease, rest, number),
                "padaxis" => PadAxis(rest, number),
                "click" => Named(ScriptVerb.Click, rest, number),
                "type" => new ScriptCommand(ScriptVerb.Type, space < 0 ? "" : lines[i].TrimStart()[(word.Length + 1)..], 0f, false, number),
                "screenshot" => Named(ScriptVerb.Screenshot, rest, number),
                "quit" => NoArgument(ScriptVerb.Quit, rest, number),
                _ => throw Error(number, $"unknown command \"{word}\""),
            });
        }
        return commands;
    }

    private static ScriptCommand Wait(string rest, int line)
    {
        bool seconds = rest.EndsWith('s');
        string digits = seconds ? rest[..^1] : rest;
        if (!float.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n < 0 || float.IsInfinity(n))
            throw Error(line, $"\"wait\" needs a number of frames or seconds (such as 30 or 1.5s), not \"{rest}\"");
        if (!seconds && n != MathF.Floor(n)) throw Error(line, "a wait in frames needs a whole number");
        return new ScriptCommand(ScriptVerb.Wait, "", n, seconds, line);
    }

    private static ScriptCommand Axis(string rest, int line)
    {
        // The value is the last word, so axis names may hold spaces ("Mouse X").
        int last = rest.LastIndexOf(' ');
        string name = last < 0 ? "" : rest[..last].Trim();
        if (name.Length == 0 || !float.TryParse(rest[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(line, "\"axis\" needs an axis name and a value, such as \"axis Horizontal 1\" or \"axis Mouse X 5\"");
        return new ScriptCommand(ScriptVerb.Axis, name, v, false, line);
    }

    /// <summary>The stick and trigger axes a script may set.</summary>
    public static readonly IReadOnlyList<string> padAxes = new[] { "LeftX", "LeftY", "RightX", "RightY", "LeftTrigger", "RightTrigger" };

    private static ScriptCommand PadButton(ScriptVerb verb, string rest, int line)
    {
        if (!Enum.TryParse(rest, out Input.PadButtons b) || b == Input.PadButtons.None || !Enum.IsDefined(b) || int.TryParse(rest, out _))
            throw Error(line, $"\"{rest}\" is no gamepad button (A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick)");
        return new ScriptCommand(verb, rest, 0f, false, line);
    }

    private static ScriptCommand PadAxis(string rest, int line)
    {
        ScriptCommand axis = Axis(rest, line);
        if (!padAxes.Contains(axis.name) || axis.number < -1f || axis.number > 1f)
            throw Error(line, $"\"padaxis\" needs one of {string.Join(", ", padAxes)} and a value from -1 to 1");
        return axis with { verb = ScriptVerb.PadAxis };
    }

    private static ScriptCommand Named(ScriptVerb verb, string rest, int line)
    {
        if (rest.Length == 0) throw Error(line, $"\"{verb.ToString().ToLowerInvariant()}\" needs a name");
        return new ScriptCommand(verb, rest, 0f, false, line);
    }

    private static ScriptCommand NoArgument(ScriptVerb verb, string rest, int line)
    {
        if (rest.Length > 0) throw Error(line, $"\"{verb.ToString().ToLowerInvariant()}\" takes nothing after it");
        return new ScriptCommand(verb, "", 0f, false, line);
    }

    private static FormatException Error(int line, string message) => new($"Script line {line}: {message}.");
}
