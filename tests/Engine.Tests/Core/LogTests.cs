/*
 * Checks that the log survives a broken file and that it sums up an error repeated every frame.
 * The console switch, the open file and the repeat clock are static, so each test puts back what
 * it changed in a finally block, even when an assertion fails.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public void A_log_file_that_fails_to_write_is_dropped_without_throwing()
    {
        if (!File.Exists("/dev/full")) return; // the full device exists on Linux only
        using var capture = Log.Capture();
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            // Opening this device succeeds and the failure comes only when data is written, which
            // is the case under test.
            Log.UseStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write));
            var e = Record.Exception(() =>
            {
                Log.Error("written to a full disk");
                Log.Info("and again");
            });
            Assert.Null(e);
            // Listeners still get every line after the file has failed.
            Assert.True(capture.Contains("written to a full disk"));
            Assert.True(capture.Contains("and again"));
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = console;
        }
    }

    [Fact]
    public void An_error_repeated_every_frame_is_written_once_then_counted()
    {
        var clock = TimeSpan.Zero;
        var oldClock = Log.RepeatClock;
        // Time moves only when the loop adds to it, so 12 s pass without real waiting.
        Log.RepeatClock = () => clock;
        using var capture = Log.Capture();
        // The unique suffix keeps this text apart from errors the static log may already be
        // counting.
        string text = "renderer failed " + Guid.NewGuid().ToString("N");
        try
        {
            // 12 s at 50 frames a second.
            for (int frame = 0; frame < 600; frame++)
            {
                Log.ErrorRepeating(text);
                clock += TimeSpan.FromMilliseconds(20);
            }
            var lines = capture.Errors.Where(l => l.EndsWith(text, StringComparison.Ordinal)).ToList();
            // The 600 calls split into 1 written in full, 250 summed up at 5 s, 250 more at 10 s,
            // and 99 still uncounted when the loop ends at 12 s.
            Assert.Equal(3, lines.Count);
            Assert.Equal(text, lines[0]);
            Assert.StartsWith("repeated 250 more times in 5 s: ", lines[1], StringComparison.Ordinal);
            Assert.StartsWith("repeated 250 more times in 5 s: ", lines[2], StringComparison.Ordinal);
            // A different failure is not held back by the first one.
            Log.ErrorRepeating(text + " elsewhere");
            Assert.True(capture.Contains(text + " elsewhere"));
        }
        finally
        {
            Log.RepeatClock = oldClock;
        }
    }
}
