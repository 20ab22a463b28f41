using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Rendering;

public class ModelLineupTests
{
    private readonly ITestOutputHelper output;

    public ModelLineupTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void Figures_animals_and_the_car_show_their_colours_by_day_and_night()
        => VirtualDisplay.AssertScenarioPasses(ModelLineupWindow.Scenario, output, "models-day.png", "models-night.png");
}
