using Cubeyard.Engine.Hosting;

namespace Cubeyard.Engine.Timing;

/// <summary>
/// A share of one frame's time for work spread over frames (creating a loaded world, building a
/// joined room's objects): started at the beginning of the frame's share, spent once that many
/// milliseconds of the engine's work clock have passed. Tests give the engine a clock that stands
/// still, so there the work a frame does depends only on the counts a test sets.
/// </summary>
public readonly struct WorkBudget
{
    private readonly Cubeyard.Net.IClock clock;
    private readonly long start;
    private readonly float milliseconds;

    private WorkBudget(Cubeyard.Net.IClock clock, float milliseconds)
    {
        this.clock = clock;
        start = clock.ElapsedMilliseconds;
        this.milliseconds = milliseconds;
    }

    /// <summary>A budget of the current engine's work clock.</summary>
    public static WorkBudget Start(float milliseconds) => new(GameEngine.Current.WorkClock, milliseconds);

    internal static WorkBudget Start(GameEngine engine, float milliseconds) => new(engine.WorkClock, milliseconds);

    public bool spent => clock is not null && clock.ElapsedMilliseconds - start >= milliseconds;
}
