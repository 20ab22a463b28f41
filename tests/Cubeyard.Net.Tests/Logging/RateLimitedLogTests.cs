/*
 * Runs RateLimitedLog on a hand-set millisecond clock and collects its output in a list, to check
 * what is written, what is only counted and when the count appears.
 */
using Cubeyard.Net.Logging;

namespace Cubeyard.Net.Tests.Logging;

public class RateLimitedLogTests
{
    private long now;
    private readonly List<string> lines = new();

    /// <summary>
    /// The lambda reads the field at each call, so assigning now moves the log's time.
    /// </summary>
    private RateLimitedLog NewLog() => new(lines.Add, () => now);

    [Fact]
    public void Warnings_over_the_rate_are_counted_and_every_new_second_writes_again()
    {
        RateLimitedLog log = NewLog();
        for (int second = 0; second < 3; second++)
        {
            now = second * 1000L;
            for (int i = 0; i < 15; i++) log.Warning($"w{second}.{i}");
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"w0.{i}"), lines.Take(10));
        // The summary for second 0 comes out ahead of the first warning of second 1, so it sits at
        // index 10 and the next ten lines start at 11.
        Assert.Equal("(5 more warnings were not logged)", lines[10]);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => $"w1.{i}"), lines.Skip(11).Take(10));
        Assert.Contains("w2.9", lines);
        Assert.DoesNotContain("w2.10", lines);
    }

    [Fact]
    public void Info_lines_are_bounded_too_and_a_count_is_not_lost_when_the_flood_stops()
    {
        RateLimitedLog log = NewLog();
        for (int i = 0; i < 1000; i++) log.Info("connection " + i);
        int written = lines.Count;
        Assert.InRange(written, 1, 50);
        // At 999 ms the second is not over and Flush writes nothing; at 1000 ms it reports the
        // dropped lines without needing a new one.
        now = 999;
        log.Flush();
        Assert.Equal(written, lines.Count);
        now = 1000;
        log.Flush();
        Assert.Equal($"({1000 - written} more info lines were not logged)", lines[^1]);
        log.Info("later");
        Assert.Equal("later", lines[^1]);
    }
}
