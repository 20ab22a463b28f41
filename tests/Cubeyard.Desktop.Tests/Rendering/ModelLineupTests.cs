using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Rendering;

public class ModelLineupTests
{
    private readonly ITestOutputHelper output;

    public ModelLineupTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>Where screenshots go: the repository's screenshots folder when the tests run from a checkout.</summary>
    private static string ScreenshotFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Cubeyard.slnx"))) return Path.Combine(dir.FullName, "screenshots");
        return Path.Combine(Path.GetTempPath(), "cubeyard-screenshots");
    }

    [SkippableFact]
    public void Figures_animals_and_the_car_show_their_colours_by_day_and_night()
    {
        Skip.If(VirtualDisplay.whyNot is not null, "Needs a display: " + VirtualDisplay.whyNot + ".");
        string folder = ScreenshotFolder();
        VirtualDisplay.Result result = VirtualDisplay.Run(ModelLineupWindow.Scenario, folder, TimeSpan.FromSeconds(120));
        output.WriteLine(result.output);
        Assert.True(result.exitCode == 0, result.output);
        foreach (string shot in new[] { "models-day.png", "models-night.png" })
            Assert.True(new FileInfo(Path.Combine(folder, shot)).Length > 10_000, shot + " was not saved");
    }
}
