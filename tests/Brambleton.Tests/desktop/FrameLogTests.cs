using Brambleton.App;

namespace Brambleton.Tests.Desktop;

public class FrameLogTests
{
    /// <summary>Play in frame 10, then the settling frames, then 100 steady frames of which one allocated, and
    /// a frame that saved; steady frame k took k / 10 ms.</summary>
    private static FrameLog Played()
    {
        var log = new FrameLog(capacity: 4);
        log.MarkPlay(10);
        int frame = 0;
        for (; frame < 10 + FrameLog.SettleFrames; frame++)
        {
            // Settling in: a long frame right after Play, which the steady figures leave out.
            double ms = frame == 12 ? 80 : 1;
            // The Play frame waited for the last frame of the loading screen: before Play, not after.
            double interval = frame == 10 ? 90 : 16.7;
            log.Add(new FrameRecord(frame, frame * 16.7, ms, 0, 15, interval, 0, 200, false, 0));
        }

        for (int k = 1; k <= 101; k++, frame++)
        {
            bool saved = k == 101;
            long bytes = k == 70 ? 368 : 0;
            log.Add(new FrameRecord(frame, frame * 16.7, saved ? 30 : k / 20.0, saved ? 0 : k / 20.0, 10, saved ? 31 : 16.7, saved ? 3_000_000 : bytes, 200 + (k % 3), saved, 0));
        }

        return log;
    }

    [Fact]
    public void Summary_CountsTheSteadyFrames_SavesApart_WithTheirPercentiles()
    {
        var s = Played().Summary().ToDictionary(p => p.Name, p => p.Value);

        Assert.Equal("100", s["steady_frames"]);
        // The 99th of 100 values: steady frame 99, 9.9 ms of work.
        Assert.Equal("9.9", s["work_p99_ms"]);
        Assert.Equal("10", s["work_max_ms"]);
        Assert.Equal("1", s["alloc_frames"]);
        Assert.Equal("3.68", s["alloc_bytes_per_frame"]);
        Assert.Equal("1", s["save_frames"]);
        // The save frame's own work; its interval is the wait before it.
        Assert.Equal("30", s["save_frame_max_ms"]);
        Assert.Equal("201", s["draw_calls_p50"]);
        Assert.Equal("16.7", s["after_play_max_ms"]);
    }

    [Fact]
    public void ASave_CountsByItsWorkAndTheWaitAfterIt_BackgroundFramesApart()
    {
        var log = new FrameLog();
        log.MarkPlay(0);
        int frame = 0;
        void Add(double work, double interval, bool saved = false, bool background = false) =>
            log.Add(new FrameRecord(frame++, frame * 16.7, work, 0, 10, interval, 0, 70, saved, 0, background));
        while (frame < FrameLog.SettleFrames + 10)
        {
            Add(1, 16.7);
        }

        // An autosave in front that makes the next frame late, then a pause save: the window goes to the
        // background, updates slowly there, and its first frame back follows a long wait.
        Add(4, 16.7, saved: true);
        Add(1, 24);
        Add(1, 16.7);
        Add(9, 16.7, saved: true, background: true);
        Add(0.5, 50, background: true);
        Add(0.5, 50, background: true);
        Add(1, 300);
        Add(1, 16.7);
        var s = log.Summary().ToDictionary(p => p.Name, p => p.Value);

        Assert.Equal("2", s["save_frames"]);
        Assert.Equal("9", s["save_work_max_ms"]);
        Assert.Equal("24", s["save_next_interval_max_ms"]);
        Assert.Equal("24", s["save_frame_max_ms"]);
        Assert.Equal("24", s["interval_max_ms"]);
        Assert.Equal("13", s["steady_frames"]);
    }

    [Fact]
    public void TheLog_HasAHeaderALinePerFrameAndTheSummary()
    {
        var log = Played();
        var text = new StringWriter();
        log.WriteTo(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.StartsWith("frame,start_ms,update_ms,draw_ms", lines[0]);
        Assert.Equal(1 + log.Count + 1 + log.Summary().Count, lines.Length);
        Assert.Equal("# play_frame=10", lines[1 + log.Count]);
        Assert.Contains("# work_p99_ms=9.9", lines);
    }

    [Theory]
    [InlineData(new double[] { }, 99, 0)]
    [InlineData(new double[] { 5 }, 99, 5)]
    [InlineData(new double[] { 3, 1, 2 }, 50, 2)]
    [InlineData(new double[] { 3, 1, 2 }, 100, 3)]
    public void Percentile_IsTheNearestRank(double[] values, double percent, double expected) =>
        Assert.Equal(expected, FrameLog.Percentile(values.ToList(), percent));
}
