/*
 * Checks that AllocationParts charges nested Begin/End sections only with bytes allocated directly
 * in them, and that, as a world's observer, it names coroutine work by owner and body. Expected
 * sizes are measured with BytesOf instead of being written down, and Line reads the figures back
 * out of the text report, so the tests depend on its column layout.
 */
using Kestrune.Platform;
using Xunit;

namespace Kestrune.Tests.Platform;

public class AllocationPartsTests
{
    /// <summary>
    /// Storing the arrays in a static field lets them outlive the method, so the runtime cannot
    /// drop the allocations being measured.
    /// </summary>
    private static object? keep;

    /// <summary>The bytes one array of this length takes on this runtime (measured, so the test holds on any).</summary>
    private static long BytesOf(int length)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        keep = new byte[length];
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Splits a row into at most three cells, so a part name containing spaces stays whole in the
    /// last one; a part without a row gives 0.
    /// </summary>
    private static long Line(string report, string part)
    {
        foreach (var line in report.Split('\n'))
        {
            var cells = line.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length == 3 && cells[2].Trim() == part) return long.Parse(cells[0].Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        }
        return 0;
    }

    [Fact]
    public void Each_part_of_three_nested_counts_only_its_own_bytes()
    {
        long a = BytesOf(1000), b = BytesOf(3000), c = BytesOf(7000);
        var parts = new AllocationParts();
        for (int round = 0; round < 2; round++)
        {
            parts.Begin();
            keep = new byte[1000];
            parts.Begin();
            keep = new byte[3000];
            parts.Begin();
            keep = new byte[7000];
            parts.End("inner");
            parts.End("middle");
            parts.End("outer");
        }
        var report = parts.Report();
        Assert.Equal(2 * c, Line(report, "inner"));
        Assert.Equal(2 * b, Line(report, "middle"));
        Assert.Equal(2 * a, Line(report, "outer"));
        Assert.Equal(2 * (a + b + c), parts.Total);
    }

    [Fact]
    public void A_part_that_allocates_nothing_is_not_listed_and_a_routine_is_named_by_owner_and_body()
    {
        var world = new World(1);
        var owner = world.CreateObject("o").AddComponent<Marker>();
        var parts = new AllocationParts();
        world.observer = parts;
        owner.StartCoroutine(Body());
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        world.observer = null;
        var report = parts.Report();
        Assert.Contains("routine Marker", report);
        Assert.DoesNotContain("update Marker", report);
        Assert.DoesNotContain("trigger step", report);
    }

    private sealed class Marker : Component
    {
        /// <summary>
        /// The empty override makes the class have an update step that allocates nothing, which the
        /// report must leave out.
        /// </summary>
        protected internal override void Update() { }
    }

    private static System.Collections.IEnumerator Body()
    {
        // This yield puts the allocation into a later resumption of the routine, not its first
        // run.
        yield return null;
        keep = new byte[500];
        yield return null;
    }
}
