/*
 * Runs the sample window scenario through VirtualDisplay and names the three screenshots it saves;
 * the checks themselves are in UiSampleWindow.
 */
using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Ui;

public class UiDrawingTests
{
    private readonly ITestOutputHelper output;

    public UiDrawingTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void The_sample_menu_and_hud_draw_what_they_should_in_a_window()
        => VirtualDisplay.AssertScenarioPasses(UiSampleWindow.Scenario, output, "ui-menu.png", "ui-hud.png", "ui-hud-1920.png");
}
