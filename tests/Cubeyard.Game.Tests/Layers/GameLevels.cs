using System.Text.RegularExpressions;

namespace Cubeyard.Game.Tests.Layers;

/// <summary>
/// The levels inside the game project, read from the source: which folder may name which. Shared
/// names no other folder; the behaviour folders name each other and Shared but never the HUD (Ui) or
/// the menu screens (Menu); Ui and Menu sit on top and may name anything below them.
/// </summary>
public static partial class GameLevels
{
    public static readonly string[] Behaviour = { "Core", "World", "Combat", "Player", "Vehicles", "Inventory", "Modes", "Env", "Persist", "Net" };
    public static readonly string[] Top = { "Ui", "Menu" };

    /// <summary>One edge the levels forbid: the file, the folder it names, and the line that names it.</summary>
    public sealed record Edge(string file, string target, string line)
    {
        public override string ToString() => file + " -> " + target + ": " + line;
    }

    /// <summary>The source folder of the game project in this checkout.</summary>
    public static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cubeyard.slnx"))) return Path.Combine(dir.FullName, "src", "Cubeyard.Game");
        throw new DirectoryNotFoundException("no Cubeyard.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The top-level folders under <paramref name="root"/> that hold code but belong to no level.</summary>
    public static IEnumerable<string> UnplacedFolders(string root)
        => Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>()
            .Where(d => d is not ("bin" or "obj") && Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories).Any())
            .Where(d => d != "Shared" && !Behaviour.Contains(d) && !Top.Contains(d));

    /// <summary>Every edge the levels forbid among the code files under <paramref name="root"/>.</summary>
    public static List<Edge> ForbiddenEdges(string root)
    {
        var edges = new List<Edge>();
        foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            string folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            foreach ((string target, string line) in NamedFolders(File.ReadAllText(path)))
                if (target != folder && Forbidden(folder, target)) edges.Add(new Edge(relative, target, line));
        }
        return edges;
    }

    private static bool Forbidden(string from, string to)
        => from == "Shared" || (Behaviour.Contains(from) && Top.Contains(to));

    /// <summary>
    /// The game folders a file names: its <c>using Cubeyard.Game.X</c> lines (plain, static or alias), and
    /// names written out in the code as <c>Cubeyard.Game.X.</c>, or <c>Ui.</c> / <c>Menu.</c> from inside the game's namespace.
    /// </summary>
    public static IEnumerable<(string folder, string line)> NamedFolders(string source)
    {
        foreach (Match m in UsingLine().Matches(source)) yield return (m.Groups[1].Value, m.Value.Trim());
        string code = UsingLine().Replace(Comment().Replace(source, ""), "");
        code = StringLiteral().Replace(code, "\"\"");
        foreach (Match m in QualifiedName().Matches(code)) yield return (m.Groups[1].Value, m.Value);
        foreach (Match m in TopRelativeName().Matches(code)) yield return (m.Groups[1].Value, m.Value);
    }

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?Cubeyard\.Game\.(\w+)[\w.]*\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"@?""(?:[^""\\\n]|\\.)*""")]
    private static partial Regex StringLiteral();

    [GeneratedRegex(@"\bCubeyard\.Game\.(\w+)\.")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"(?<![\w.])(Ui|Menu)\.[A-Z]\w*")]
    private static partial Regex TopRelativeName();
}
