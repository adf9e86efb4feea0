using System.Globalization;
using System.Text;

namespace Brambleton.App;

/// <summary>
/// The per-frame log of <c>--frame-log</c>: for each frame the main thread's time in the game's update and in
/// building the picture (what the game itself costs, before the driver presents it and the frame cap waits), the
/// time to present, the interval since the last frame began, the bytes the main thread allocated, the draw calls
/// whether a save was taken and whether the window was in the background. Kept in memory (nothing is allocated per
/// frame) and written when the run ends, with a summary of the steady frames: from two seconds after Play on, in
/// front, saves apart. A save frame counts by its own work and by the wait for the frame after it.
/// </summary>
public sealed class FrameLog
{
    /// <summary>Frames after Play that count as settling in, not as steady play.</summary>
    public const int SettleFrames = 120;

    private FrameRecord[] _records;
    private int _count;
    private int _playFrame = -1;

    public FrameLog(int capacity = 4096) => _records = new FrameRecord[Math.Max(16, capacity)];

    public int Count => _count;

    public ReadOnlySpan<FrameRecord> Records => _records.AsSpan(0, _count);

    /// <summary>The frame in which Play was pressed; -1 until then.</summary>
    public int PlayFrame => _playFrame;

    public void MarkPlay(int frame)
    {
        if (_playFrame < 0)
        {
            _playFrame = frame;
        }
    }

    public void Add(in FrameRecord record)
    {
        if (_count == _records.Length)
        {
            Array.Resize(ref _records, _records.Length * 2);
        }

        _records[_count++] = record;
    }

    /// <summary>Figures of the steady frames (from <see cref="SettleFrames"/> after Play, saves apart) and of the
    /// frames right after Play, as "name=value" pairs in a fixed order.</summary>
    public IReadOnlyList<(string Name, string Value)> Summary()
    {
        var all = Records;
        int from = _playFrame < 0 ? 0 : Math.Min(_count, _playFrame + SettleFrames);
        var work = new List<double>();
        var interval = new List<double>();
        var draws = new List<double>();
        long allocated = 0;
        int allocating = 0;
        int saves = 0;
        double saveWorst = 0;
        double saveWorkWorst = 0;
        double saveNextWorst = 0;
        for (int i = from; i < all.Length; i++)
        {
            var r = all[i];
            double w = r.UpdateMs + r.DrawMs;
            if (r.Saved)
            {
                saves++;
                saveWorkWorst = Math.Max(saveWorkWorst, w);
                // In front, the save's cost shows as a late next frame; in the background frames come slowly anyway.
                if (i + 1 < all.Length && !all[i + 1].Background)
                {
                    saveNextWorst = Math.Max(saveNextWorst, all[i + 1].IntervalMs);
                }

                continue;
            }

            // Background frames, and the first one back whose interval spans the background's pacing.
            if (r.Background || (i > 0 && all[i - 1].Background))
            {
                continue;
            }

            work.Add(w);
            interval.Add(r.IntervalMs);
            draws.Add(r.DrawCalls);
            allocated += r.AllocatedBytes;
            if (r.AllocatedBytes > 0)
            {
                allocating++;
            }
        }

        saveWorst = Math.Max(saveWorkWorst, saveNextWorst);
        double afterPlayWorst = 0;
        if (_playFrame >= 0)
        {
            // From the frame after Play's: the Play frame's own interval is the wait before Play was pressed.
            for (int i = _playFrame + 1; i <= Math.Min(_count - 1, _playFrame + SettleFrames); i++)
            {
                afterPlayWorst = Math.Max(afterPlayWorst, all[i].IntervalMs);
            }
        }

        int steady = work.Count;
        return new List<(string, string)>
        {
            ("steady_frames", steady.ToString(CultureInfo.InvariantCulture)),
            ("work_p50_ms", F(Percentile(work, 50))),
            ("work_p99_ms", F(Percentile(work, 99))),
            ("work_max_ms", F(Percentile(work, 100))),
            ("interval_p50_ms", F(Percentile(interval, 50))),
            ("interval_p99_ms", F(Percentile(interval, 99))),
            ("interval_max_ms", F(Percentile(interval, 100))),
            ("alloc_bytes_per_frame", F(steady == 0 ? 0 : (double)allocated / steady)),
            ("alloc_frames", allocating.ToString(CultureInfo.InvariantCulture)),
            ("draw_calls_p50", F(Percentile(draws, 50))),
            ("draw_calls_max", F(Percentile(draws, 100))),
            ("save_frames", saves.ToString(CultureInfo.InvariantCulture)),
            ("save_frame_max_ms", F(saveWorst)),
            ("save_work_max_ms", F(saveWorkWorst)),
            ("save_next_interval_max_ms", F(saveNextWorst)),
            ("after_play_max_ms", F(afterPlayWorst)),
        };
    }

    /// <summary>The log as text: a header, one line per frame, then the summary as "# name=value" lines.</summary>
    public void WriteTo(TextWriter writer)
    {
        writer.WriteLine("frame,start_ms,update_ms,draw_ms,present_ms,interval_ms,alloc_bytes,draw_calls,saved,collections,background");
        var line = new StringBuilder();
        foreach (var r in Records)
        {
            line.Clear();
            line.Append(r.Frame).Append(',')
                .Append(F(r.StartMs)).Append(',')
                .Append(F(r.UpdateMs)).Append(',')
                .Append(F(r.DrawMs)).Append(',')
                .Append(F(r.PresentMs)).Append(',')
                .Append(F(r.IntervalMs)).Append(',')
                .Append(r.AllocatedBytes).Append(',')
                .Append(r.DrawCalls).Append(',')
                .Append(r.Saved ? 1 : 0).Append(',')
                .Append(r.Collections).Append(',')
                .Append(r.Background ? 1 : 0);
            writer.WriteLine(line);
        }

        writer.WriteLine($"# play_frame={_playFrame}");
        foreach (var (name, value) in Summary())
        {
            writer.WriteLine($"# {name}={value}");
        }
    }

    /// <summary>The nearest-rank percentile (100 is the maximum); 0 for no values.</summary>
    public static double Percentile(List<double> values, double percent)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
