namespace Cubeyard.Desktop.Automation;

/// <summary>
/// Plays a script against a target, one step before each engine frame: commands run in order until
/// one has to wait (a wait, a screenshot, which is taken of the frame about to be drawn, or a press,
/// whose button is let go one frame later). A click waits up to <see cref="ClickPatience"/> seconds for
/// its widget to appear, so a script does not depend on how fast pages build. A failed command ends
/// the script with a message.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly List<string> releaseNextFrame = new();
    private readonly List<Input.PadButtons> padReleaseNextFrame = new();
    private int next;
    private int framesLeft;
    private double waitUntil = double.NegativeInfinity;
    private double clickGivesUpAt = double.NaN;

    /// <summary>Seconds of game time a click waits for its widget before the script fails.</summary>
    public const double ClickPatience = 10;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands) { this.commands = commands; }

    public bool finished => next >= commands.Count && framesLeft == 0 && releaseNextFrame.Count == 0 && padReleaseNextFrame.Count == 0;

    /// <summary>Why the script stopped early, or null.</summary>
    public string? failure { get; private set; }

    private void Fail(IScriptTarget target, string reason)
    {
        failure = reason;
        target.Quit();
    }

    /// <summary>Runs the commands due before the next frame.</summary>
    public void Step(IScriptTarget target)
    {
        foreach (string b in releaseNextFrame) target.Release(b);
        releaseNextFrame.Clear();
        foreach (Input.PadButtons b in padReleaseNextFrame) target.SetPadButton(b, false);
        padReleaseNextFrame.Clear();
        if (failure is not null) return;
        if (framesLeft > 0 && --framesLeft > 0) return;
        if (target.time < waitUntil) return;
        waitUntil = double.NegativeInfinity;

        while (next < commands.Count)
        {
            ScriptCommand c = commands[next++];
            switch (c.verb)
            {
                case ScriptVerb.Wait:
                    if (c.inSeconds) { waitUntil = target.time + c.number; return; }
                    framesLeft = (int)c.number;
                    if (framesLeft > 0) return;
                    break;
                case ScriptVerb.Press:
                    target.Press(c.name);
                    releaseNextFrame.Add(c.name);
                    return;
                case ScriptVerb.Hold:
                    target.Press(c.name);
                    break;
                case ScriptVerb.Release:
                    target.Release(c.name);
                    break;
                case ScriptVerb.Axis:
                    target.SetAxis(c.name, c.number);
                    break;
                case ScriptVerb.PadPress:
                    target.SetPadButton(Enum.Parse<Input.PadButtons>(c.name), true);
                    padReleaseNextFrame.Add(Enum.Parse<Input.PadButtons>(c.name));
                    return;
                case ScriptVerb.PadHold:
                    target.SetPadButton(Enum.Parse<Input.PadButtons>(c.name), true);
                    break;
                case ScriptVerb.PadRelease:
                    target.SetPadButton(Enum.Parse<Input.PadButtons>(c.name), false);
                    break;
                case ScriptVerb.PadAxis:
                    target.SetPadAxis(c.name, c.number);
                    break;
                case ScriptVerb.Click:
                    if (target.Click(c.name))
                    {
                        clickGivesUpAt = double.NaN;
                        break;
                    }
                    if (double.IsNaN(clickGivesUpAt)) clickGivesUpAt = target.time + ClickPatience;
                    if (target.time < clickGivesUpAt)
                    {
                        next--;
                        return;
                    }
                    Fail(target, $"Script line {c.line}: nothing named \"{c.name}\" could be clicked.");
                    return;
                case ScriptVerb.Type:
                    if (!target.Type(c.name))
                    {
                        Fail(target, $"Script line {c.line}: no input field has the keyboard to type into.");
                        return;
                    }
                    break;
                case ScriptVerb.Screenshot:
                    target.Screenshot(c.name);
                    return;
                case ScriptVerb.Quit:
                    target.Quit();
                    return;
            }
        }
    }
}
