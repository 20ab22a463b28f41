namespace Cubeyard.Desktop.Tests;

/// <summary>
/// The checks of a window scenario, which runs in a child process of its own: one line a check, and
/// the process's exit code from them, which the test reads.
/// </summary>
internal static class WindowChecks
{
    private static readonly List<string> failures = new();

    public static void Check(string what, bool ok, string detail = "")
    {
        Console.WriteLine((ok ? "ok   " : "FAIL ") + what + (ok || detail.Length == 0 ? "" : " — " + detail));
        if (!ok) failures.Add(what);
    }

    public static void Threw(Exception e)
    {
        failures.Add("the scenario threw: " + e);
        Console.WriteLine("FAIL " + e);
    }

    public static int ExitCode()
    {
        Console.WriteLine(failures.Count == 0 ? "All window checks passed." : $"{failures.Count} window checks failed.");
        return failures.Count == 0 ? 0 : 1;
    }
}
