namespace Cubeyard.Server.Tests;

public class StepCostTests
{
    [Fact]
    public void A_step_with_nothing_arriving_allocates_nothing_however_many_sessions_there_are()
    {
        using var f = new ServiceFixture(new ServiceLimits { MaxConnectionsPerAddress = 100 });
        f.Create("Busy");
        for (int i = 0; i < 40; i++) f.Join("Busy", $"P{i}");
        f.Settle(20);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) f.service.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated by 200 idle steps of 41 sessions");
    }
}
