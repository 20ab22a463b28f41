/*
 * Checks the table that finds network views by number. One test fills it with ids at and around
 * multiples of 1024, below zero and at both ends of the int range, then looks up, replaces,
 * removes and adds again, so each stage depends on what the last one left in the table.
 */
using Cubeyard.Engine.Core;
using Cubeyard.Engine.Hosting;
using Cubeyard.Engine.Networking;

namespace Cubeyard.Engine.Tests.Networking;

public class ViewTableTests
{
    [Fact]
    public void Views_are_found_by_number_across_page_edges_and_negative_numbers_until_removed()
    {
        using var host = new TestHost();
        int[] ids = { 1, 1023, 1024, 1025, 2047, -1, -1024, 3_000_001, int.MaxValue, int.MinValue };
        var table = new ViewTable();
        var views = ids.ToDictionary(id => id, id => new GameObject("v" + id).AddComponent<NetworkView>());
        // Set returns the view that held the number before, so a first entry gives null and the
        // replacement of 1024 below gives the old view.
        foreach (int id in ids) Assert.Null(table.Set(id, views[id]));
        Assert.Equal(ids.Length, table.Count);
        foreach (int id in ids) Assert.Same(views[id], table.GetValueOrDefault(id));
        foreach (int absent in new[] { 0, 2, 1022, 2048, -2, 3_000_000 }) Assert.False(table.ContainsKey(absent), $"view {absent}");

        var later = new GameObject("later").AddComponent<NetworkView>();
        Assert.Same(views[1024], table.Set(1024, later));
        Assert.Equal(ids.Length, table.Count);
        foreach (int id in new[] { 1023, 1024, 1025, -1, int.MinValue }) table.Remove(id);
        // A second removal of 1023 must not lower the count again: 10 ids less 5 leaves 5.
        table.Remove(1023);
        Assert.Equal(ids.Length - 5, table.Count);
        Assert.False(table.TryGetValue(1024, out _));
        Assert.True(table.TryGetValue(2047, out NetworkView found) && ReferenceEquals(found, views[2047]));
        Assert.Equal(new[] { 1, 2047, -1024, 3_000_001, int.MaxValue }.Select(id => views[id]).OrderBy(v => v.instanceId),
            table.Snapshot().OrderBy(v => v.instanceId));
        // A page emptied and filled again.
        table.Set(1024, later);
        Assert.Same(later, table.GetValueOrDefault(1024));
    }
}
