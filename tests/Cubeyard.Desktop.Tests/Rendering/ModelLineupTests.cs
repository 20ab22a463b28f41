using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Rendering;

public class ModelLineupTests
{
    private readonly ITestOutputHelper output;

    public ModelLineupTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void Figures_animals_and_the_car_show_their_colours_by_day_and_night()
    {
        Skip.If(VirtualDisplay.whyNot is not null, "Needs a display: " + VirtualDisplay.whyNot + ".");
        string folder = VirtualDisplay.ScreenshotFolder();
        VirtualDisplay.Result result = VirtualDisplay.Run(ModelLineupWindow.Scenario, folder, TimeSpan.FromSeconds(120));
        output.WriteLine(result.output);
        Assert.True(result.exitCode == 0, result.output);
        foreach (string shot in new[] { "models-day.png", "models-night.png" })
            Assert.True(new FileInfo(Path.Combine(folder, shot)).Length > 10_000, shot + " was not saved");
    }
}
