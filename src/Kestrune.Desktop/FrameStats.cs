using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kestrune.Desktop;

/// <summary>
/// Frame timings for <c>--stats</c>: how long each frame's update (the world's step), draw (draw list, renderer and
/// the copy to the window) and present took, and how many bytes the game thread allocated in update and draw.
/// Recording allocates nothing per frame (the buffers grow by doubling, outside the measured spans); the report
/// is printed when the game exits.
/// </summary>
internal sealed class FrameStats
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private double[] update = new double[1 << 14];
    private double[] draw = new double[1 << 14];
    private double[] present = new double[1 << 14];
    private long[] allocated = new long[1 << 14];
    private double[] drawCalls = new double[1 << 14];
    private int frames;
    private long mark, allocMark;
    private double pendingUpdate;
    private long pendingAlloc;
    private int gen0, gen1, gen2;
    private double firstFrameAfterStart = -1;

    public FrameStats()
    {
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
    }

    public int Frames => frames;

    private void Begin()
    {
        allocMark = GC.GetAllocatedBytesForCurrentThread();
        mark = clock.ElapsedTicks;
    }

    private double Milliseconds() => (clock.ElapsedTicks - mark) * 1000.0 / Stopwatch.Frequency;

    public void BeginUpdate() => Begin();

    public void EndUpdate()
    {
        pendingUpdate += Milliseconds();
        pendingAlloc += GC.GetAllocatedBytesForCurrentThread() - allocMark;
    }

    public void BeginDraw() => Begin();

    public void EndDraw()
    {
        double ms = Milliseconds();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocMark;
        if (frames == update.Length) Grow();
        update[frames] = pendingUpdate;
        draw[frames] = ms;
        allocated[frames] = pendingAlloc + bytes;
        present[frames] = 0;
        drawCalls[frames] = 0;
        pendingUpdate = 0;
        pendingAlloc = 0;
    }

    /// <summary>Draw calls this frame sent to the card (known only in the window).</summary>
    public void DrawCalls(long count) => drawCalls[frames] = count;

    /// <summary>Extra lines for the report (the window adds what its renderer held at the end).</summary>
    public string? Footer;

    /// <summary>A line for the report's start (the window tells how its first scene was made ready).</summary>
    public string? Header;

    public void BeginPresent() => mark = clock.ElapsedTicks;

    /// <summary>The frame is complete once it is on the screen.</summary>
    public void EndPresent()
    {
        present[frames] = Milliseconds();
        if (frames == 0)
        {
            try { firstFrameAfterStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds; }
            catch (InvalidOperationException) { }
        }
        frames++;
    }

    private void Grow()
    {
        int n = update.Length * 2;
        Array.Resize(ref update, n);
        Array.Resize(ref draw, n);
        Array.Resize(ref present, n);
        Array.Resize(ref allocated, n);
        Array.Resize(ref drawCalls, n);
    }

    /// <summary>The report: frame count, percentiles of each part and of the whole, allocation per frame, collections.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        int n = frames;
        sb.AppendLine(inv, $"frames {n}, {clock.Elapsed.TotalSeconds:F1} s");
        if (firstFrameAfterStart >= 0) sb.AppendLine(inv, $"first frame on the screen {firstFrameAfterStart:F3} s after the process started");
        if (Header != null) sb.AppendLine(Header);
        if (n == 0) return sb.ToString();
        var total = new double[n];
        for (int i = 0; i < n; i++) total[i] = update[i] + draw[i] + present[i];
        int longest = Array.IndexOf(total, total.Max());
        sb.AppendLine("               p50      p95      p99      max   (ms)");
        Line(sb, "update", update, n);
        Line(sb, "draw", draw, n);
        Line(sb, "present", present, n);
        Line(sb, "frame", total, n);
        sb.AppendLine(inv, $"longest frame: #{longest + 1} (update {update[longest]:F2}, draw {draw[longest]:F2}, present {present[longest]:F2} ms)");
        if (n > 1)
        {
            // the first frame carries the scene's loading; the longest of the others is the worst hitch in play
            int worst = 1;
            for (int i = 2; i < n; i++) if (total[i] > total[worst]) worst = i;
            sb.AppendLine(inv, $"longest frame after the first: #{worst + 1}, {total[worst]:F2} ms (update {update[worst]:F2}, draw {draw[worst]:F2}, present {present[worst]:F2} ms)");
            // the next ones too, with what they allocated (a picture painted, a dialog built)
            var order = Enumerable.Range(1, n - 1).OrderByDescending(i => total[i]).Take(6).ToArray();
            sb.Append("longest frames after the first:");
            foreach (int i in order) sb.Append(inv, $" #{i + 1} {total[i]:F1} ms ({update[i]:F1}/{draw[i]:F1}/{present[i]:F1}, {allocated[i] / 1024.0:F0} KB)");
            sb.AppendLine();
        }
        long sum = 0, max = 0;
        int allocating = 0;
        for (int i = 0; i < n; i++)
        {
            sum += allocated[i];
            max = Math.Max(max, allocated[i]);
            if (allocated[i] > 0) allocating++;
        }
        var sorted = allocated.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        sb.AppendLine(inv, $"allocated per frame: mean {sum / (double)n:F0} B, p50 {sorted[n / 2]} B, max {max} B; {allocating} of {n} frames allocated");
        // the same over the steady part (after the first 120 frames of start-up)
        if (n > 240)
        {
            long steady = 0;
            for (int i = 120; i < n; i++) steady += allocated[i];
            sb.AppendLine(inv, $"allocated per frame after the first 120: mean {steady / (double)(n - 120):F0} B");
        }
        if (drawCalls.AsSpan(0, n).ContainsAnyExcept(0d)) Line(sb, "draw calls", drawCalls, n, "F0");
        if (Footer != null) sb.AppendLine(Footer);
        sb.AppendLine(inv, $"collections: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string name, double[] values, int n, string format = "F2")
    {
        var s = values.AsSpan(0, n).ToArray();
        Array.Sort(s);
        double P(double q) => s[Math.Min(n - 1, (int)Math.Ceiling(q * n) - 1)];
        var f = "{1,8:" + format + "} {2,8:" + format + "} {3,8:" + format + "} {4,8:" + format + "}";
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "  {0,-10}" + f, name, P(0.50), P(0.95), P(0.99), s[n - 1]));
    }
}
