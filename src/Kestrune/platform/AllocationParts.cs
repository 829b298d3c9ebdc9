using System.Globalization;
using System.Text;

namespace Kestrune.Platform;

/// <summary>
/// Counts the bytes each part of a frame allocates on the game thread, exactly: every component's Update and
/// LateUpdate by class, every routine by its owner's class and its body, and the named phases (input, starting,
/// trigger step, tweens, destroying, audio, and whatever the host brackets, such as drawing). A part inside
/// another is counted once, by the inner one. Set as a world's observer to measure; it costs a few calls per part,
/// so play never has one.
/// </summary>
internal sealed class AllocationParts : IStepObserver
{
    private readonly Dictionary<string, (long bytes, long calls)> bytes = new();
    private readonly Dictionary<Type, string> names = new();
    private readonly long[] marks = new long[16];
    // what the parts inside each open part allocated (counted by them, so not by it)
    private readonly long[] inner = new long[16];
    private int depth;

    public void Begin()
    {
        inner[depth] = 0;
        marks[depth++] = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndStart(Component c) => End(c, starting: true);

    public void End(object part) => End(part, starting: false);

    private void End(object part, bool starting)
    {
        long start = marks[--depth];
        long used = GC.GetAllocatedBytesForCurrentThread() - start - inner[depth];
        if (used != 0)
        {
            string name = part switch
            {
                string s => s,
                Routine r => "routine " + NameOf(r.Owner.GetType()) + " " + r.body.GetType().Name,
                _ => (starting ? "start " : "update ") + NameOf(part.GetType()),
            };
            var (b, c) = bytes.GetValueOrDefault(name);
            bytes[name] = (b + used, c + 1);
        }
        // the part around it counts neither this part's bytes nor the counting's own
        if (depth > 0) inner[depth - 1] += GC.GetAllocatedBytesForCurrentThread() - start;
    }

    private string NameOf(Type t)
    {
        if (!names.TryGetValue(t, out var n)) names[t] = n = t.Name;
        return n;
    }

    /// <summary>The bytes allocated by every part counted so far, together.</summary>
    public long Total
    {
        get
        {
            long sum = 0;
            foreach (var (b, _) in bytes.Values) sum += b;
            return sum;
        }
    }

    /// <summary>The parts that allocated, most bytes first: bytes, how many times the part allocated, its name.</summary>
    public string Report(int top = 40)
    {
        var sb = new StringBuilder();
        foreach (var (name, (b, c)) in bytes.OrderByDescending(kv => kv.Value.bytes).ThenBy(kv => kv.Key, StringComparer.Ordinal).Take(top))
            sb.AppendLine(CultureInfo.InvariantCulture, $"  {b,12:N0} {c,7}  {name}");
        return sb.ToString();
    }
}
