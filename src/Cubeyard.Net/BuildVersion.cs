using System.Reflection;

namespace Cubeyard.Net;

/// <summary>
/// The version of this build, stamped into every assembly from git when it was built (see
/// Directory.Build.targets): the same text for the game, its room service and the headless server.
/// </summary>
public static class BuildVersion
{
    /// <summary>"1.2.3" on a tagged commit, "1.2.3-5-gabc1234" after it; build metadata ("+...") left off.</summary>
    public static string Text { get; } = Read(typeof(BuildVersion).Assembly);

    /// <summary>What <c>--version</c> prints: the program, the version and the protocol it speaks.</summary>
    public static string Describe(string program) => $"{program} {Text} (protocol {Protocol.Version})";

    private static string Read(Assembly assembly)
    {
        string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
