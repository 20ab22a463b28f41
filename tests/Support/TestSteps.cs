namespace Cubeyard.Tests.Support;

/// <summary>
/// Named steps for tests that play a scene through: <c>Step("place a door", ...)</c>, <c>Check("the door
/// is shut", ...)</c>, <c>Until("the door opens", ..., frames)</c>. A failure says which step it
/// happened in and carries the failure itself, so a long scenario points at its broken step at once.
/// The test helpers offer these with their own frame stepping.
/// </summary>
public static class TestSteps
{
    /// <summary>Does something; anything it throws fails the test naming the step.</summary>
    public static void Step(string name, Action action) => Run("Step", name, action);

    /// <summary>Runs assertions; a failing one fails the test naming the check.</summary>
    public static void Check(string name, Action assertions) => Run("Check", name, assertions);

    /// <summary>Fails the test naming the check when the condition does not hold.</summary>
    public static void Check(string name, Func<bool> condition)
    {
        if (!Holds("Check", name, condition)) throw new StepFailedException("Check", name, "the condition does not hold.");
    }

    /// <summary>Runs <paramref name="frame"/> until the condition holds; fails naming the step after <paramref name="frames"/> frames.</summary>
    public static void Until(string name, Func<bool> condition, int frames, Action frame)
    {
        for (int i = 0; !Holds("Until", name, condition); i++)
        {
            if (i >= frames) throw new StepFailedException("Until", name, $"it did not hold within {frames} frames.");
            Run("Until", name, frame);
        }
    }

    private static void Run(string kind, string name, Action action)
    {
        try { action(); }
        catch (Exception e) { throw new StepFailedException(kind, name, e); }
    }

    private static bool Holds(string kind, string name, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e) { throw new StepFailedException(kind, name, e); }
    }
}
