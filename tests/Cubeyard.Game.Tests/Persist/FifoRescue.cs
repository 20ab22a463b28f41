using System.Diagnostics;

namespace Cubeyard.Game.Tests.Persist;

/// <summary>
/// A FIFO in place of a save file. Opening it for reading waits for a writer for ever, so should the
/// code under test open it, this writer comes along after a while: the test then fails on
/// <see cref="AssertNeverNeeded"/> instead of hanging.
/// </summary>
internal sealed class FifoRescue : IDisposable
{
    private readonly CancellationTokenSource done = new();
    private readonly string path;
    private volatile bool needed;

    private FifoRescue(string path)
    {
        this.path = path;
        _ = Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(30), done.Token);
            needed = true;
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        });
    }

    public static FifoRescue Make(string path)
    {
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        return new FifoRescue(path);
    }

    public void AssertNeverNeeded() => Assert.False(needed, $"{Path.GetFileName(path)} was opened and waited for a writer");

    public void Dispose()
    {
        done.Cancel();
        done.Dispose();
    }
}
