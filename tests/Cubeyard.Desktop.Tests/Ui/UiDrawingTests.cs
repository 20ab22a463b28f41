using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Ui;

public class UiDrawingTests
{
    private readonly ITestOutputHelper output;

    public UiDrawingTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void The_sample_menu_and_hud_draw_what_they_should_in_a_window()
    {
        Skip.If(VirtualDisplay.whyNot is not null, "Needs a display: " + VirtualDisplay.whyNot + ".");
        string folder = VirtualDisplay.ScreenshotFolder();
        VirtualDisplay.Result result = VirtualDisplay.Run(UiSampleWindow.Scenario, folder, TimeSpan.FromSeconds(120));
        output.WriteLine(result.output);
        Assert.True(result.exitCode == 0, result.output);
        foreach (string shot in new[] { "ui-menu.png", "ui-hud.png", "ui-hud-1920.png" })
            Assert.True(new FileInfo(Path.Combine(folder, shot)).Length > 10_000, shot + " was not saved");
    }
}
