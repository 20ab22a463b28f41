/*
 * Hands each window scenario's name and the test output to VirtualDisplay, which decides the
 * result; the model line-up also names the day and night pictures its window saves. SkippableFact
 * lets a run count as skipped.
 */
using Xunit.Abstractions;

namespace Cubeyard.Desktop.Tests.Rendering;

public class ModelLineupTests
{
    private readonly ITestOutputHelper output;

    public ModelLineupTests(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public void Figures_animals_and_the_car_show_their_colours_by_day_and_night()
        => VirtualDisplay.AssertScenarioPasses(ModelLineupWindow.Scenario, output, "models-day.png", "models-night.png");

    [SkippableFact]
    public void Chunks_draw_in_few_calls_keep_their_shadows_rebuild_nearest_first_and_smooth_edges_as_the_quality_level_says()
        => VirtualDisplay.AssertScenarioPasses(ChunkDrawingWindow.Scenario, output);
}
