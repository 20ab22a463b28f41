using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.App;

/// <summary>One quality level: what the window draws at it.</summary>
public sealed record QualityLevel(string name, float viewDistance, int shadowMapSize, int antiAliasing, bool softShadows);

/// <summary>The engine's quality levels (project data) and the current level, kept across scene loads.</summary>
public static class QualitySettings
{
    /// <summary>Six levels from fastest to most beautiful.</summary>
    public static readonly IReadOnlyList<QualityLevel> defaultLevels = new[]
    {
        new QualityLevel("Very Low", 60f, 0, 0, false),
        new QualityLevel("Low", 90f, 1024, 0, false),
        new QualityLevel("Medium", 130f, 1024, 2, true),
        new QualityLevel("High", 170f, 2048, 4, true),
        new QualityLevel("Very High", 220f, 2048, 4, true),
        new QualityLevel("Ultra", 300f, 4096, 8, true),
    };

    public static IReadOnlyList<QualityLevel> levels => GameEngine.Current.Quality.levels;

    public static string[] names => levels.Select(l => l.name).ToArray();

    public static int GetQualityLevel() => GameEngine.Current.Quality.level;

    /// <summary>Sets the level, clamped into the list.</summary>
    public static void SetQualityLevel(int index) => GameEngine.Current.Quality.Set(index);

    public static QualityLevel current => levels[GetQualityLevel()];
}

/// <summary>The quality state of one engine.</summary>
public sealed class QualityState
{
    public IReadOnlyList<QualityLevel> levels { get; set; } = QualitySettings.defaultLevels;
    public int level { get; private set; } = 2;
    public event Action<int>? changed;

    public void Set(int index)
    {
        index = Math.Clamp(index, 0, levels.Count - 1);
        if (index == level) return;
        level = index;
        changed?.Invoke(index);
    }
}
