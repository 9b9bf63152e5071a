/*
 * Feeds a FrameLog four hand-made steps and checks the recorded figures, the list of offenders and
 * the printed table, covering an ordinary step, an allowed slow one, one exactly on the limit and
 * one just over it.
 */
namespace Journey.Tests;

public class FrameLogTests
{
    [Fact]
    public void Each_step_keeps_its_longest_frame_and_only_steps_held_to_the_limit_fail_it()
    {
        var log = new FrameLog();
        log.Begin("login panel");
        // The 30 ms frame is counted, giving three frames, but the longest stays 40 ms at frame 2.
        log.Record(20, 1);
        log.Record(40, 2);
        log.Record(30, 3);
        log.Begin("download", "the update download");
        log.Record(900, 4);
        log.Begin("shop opens");
        // A frame of exactly 66 ms passes because OverLimit compares strictly.
        log.Record(FrameLog.LimitMs, 5);
        log.Begin("chat opens");
        log.Record(10, 6);
        log.Record(FrameLog.LimitMs + 0.5, 7);

        Assert.Equal([(3, 40.0, 2), (1, 900.0, 4), (1, FrameLog.LimitMs, 5), (2, FrameLog.LimitMs + 0.5, 7)],
            log.Steps.Select(s => (s.Frames, s.LongestMs, s.LongestAtFrame)));
        Assert.Equal(["chat opens"], log.OverLimit.Select(s => s.Name));
        var table = log.Table().Split('\n');
        Assert.Contains(table, l => l.StartsWith("download") && l.Contains("900.0 ms") && l.Contains("allowed: the update download"));
        Assert.Contains(table, l => l.StartsWith("chat opens") && l.Contains("OVER 66 ms"));
        Assert.DoesNotContain(table, l => l.StartsWith("shop opens") && l.Contains("OVER"));
        Assert.Contains("1 step(s) with a frame over 66 ms: chat opens", log.Table());
    }
}
