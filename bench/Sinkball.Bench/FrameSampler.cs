using System.Diagnostics;
using System.Globalization;

namespace Sinkball.Bench;

/// <summary>
/// Per-frame figures of a window run, kept in arrays made up front so that taking them allocates
/// nothing: the whole frame (from one frame shown to the next), its update part (the scene's
/// step) and its drawing part (to the frame shown), and the managed bytes the frame allocated.
/// Only frames marked as measured are kept.
/// </summary>
internal sealed class FrameSampler
{
    private readonly double[] m_total;
    private readonly double[] m_update;
    private readonly double[] m_draw;
    private readonly long[] m_bytes;
    private long m_lastShown;
    private long m_lastBytes;
    private long m_frameStart;
    private long m_stepEnd;
    private bool m_measuring;

    public FrameSampler(int capacity)
    {
        m_total = new double[capacity];
        m_update = new double[capacity];
        m_draw = new double[capacity];
        m_bytes = new long[capacity];
    }

    public int Count { get; private set; }

    /// <summary>A frame starts; <paramref name="measured"/> says whether to keep its figures.</summary>
    public void FrameStarting(bool measured)
    {
        m_measuring = measured;
        m_frameStart = Stopwatch.GetTimestamp();
        m_stepEnd = m_frameStart;
    }

    public void StepEnded() => m_stepEnd = Stopwatch.GetTimestamp();

    public void FrameShown()
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (m_measuring && m_lastShown != 0 && Count < m_total.Length)
        {
            m_total[Count] = Stopwatch.GetElapsedTime(m_lastShown, now).TotalMilliseconds;
            m_update[Count] = Stopwatch.GetElapsedTime(m_frameStart, m_stepEnd).TotalMilliseconds;
            m_draw[Count] = Stopwatch.GetElapsedTime(m_stepEnd, now).TotalMilliseconds;
            m_bytes[Count] = bytes - m_lastBytes;
            Count++;
        }

        m_measuring = false;
        m_lastShown = now;
        m_lastBytes = bytes;
    }

    /// <summary>The figures as probe lines for the bench that started this process.</summary>
    public void Report(TextWriter output)
    {
        var total = m_total.AsSpan(0, Count).ToArray();
        var update = m_update.AsSpan(0, Count).ToArray();
        var draw = m_draw.AsSpan(0, Count).ToArray();
        long allBytes = 0;
        int allocating = 0;
        long most = 0;
        int mostAt = -1;
        for (int i = 0; i < Count; i++)
        {
            allBytes += m_bytes[i];
            if (m_bytes[i] > 0)
            {
                allocating++;
            }

            if (m_bytes[i] > most)
            {
                most = m_bytes[i];
                mostAt = i;
            }
        }

        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"probe frames={Count} frame-ms-median={Stats.Median(total):F3} frame-ms-mean={(Count == 0 ? double.NaN : total.Average()):F3} frame-ms-p90={Stats.Percentile(total, 0.9):F3}"));
        output.WriteLine(string.Create(c, $"probe update-ms-median={Stats.Median(update):F3} draw-ms-median={Stats.Median(draw):F3}"));
        var sizes = m_bytes.AsSpan(0, Count).ToArray().Select(b => (double)b).ToList();
        output.WriteLine(string.Create(c, $"probe alloc-bytes={allBytes} alloc-frames={allocating} alloc-most={most} alloc-most-at={mostAt} alloc-median={Stats.Median(sizes):F0}"));
    }
}
