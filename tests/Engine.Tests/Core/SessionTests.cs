/*
 * Checks which state belongs to a session, which to a world, and how the host waits. The static
 * calls for stored values, dates and random numbers go to the session last passed to
 * Session.Begin, and those for physics layers go to the newest world in these tests. The later
 * tests stop and restart the game clock to see that the host's waits end and report why. The last
 * one reads back a trace of sent messages.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

/// <summary>The run's services, the per-world pieces, the time-scale writer, the host's waits and the message trace.</summary>
public class SessionTests
{
    [Fact]
    public void The_store_the_random_source_and_the_date_are_the_current_sessions()
    {
        var first = Session.Begin(new Session(seed: 5));
        Prefs.SetInt("coins", 7);
        UtcDate.Set(() => new DateTime(2026, 3, 4, 0, 0, 0, DateTimeKind.Utc));
        float draw = Rng.Value();

        var second = Session.Begin(new Session(seed: 5));
        Assert.False(Prefs.Has("coins"));
        Assert.NotEqual(new DateTime(2026, 3, 4, 0, 0, 0, DateTimeKind.Utc), UtcDate.Now);
        // Both sessions use seed 5, so the first draw of the second equals that of the first: the
        // random sequence is not shared between them.
        Assert.Equal(draw, Rng.Value());

        Session.Begin(first);
        Assert.Equal(7, Prefs.GetInt("coins"));
        Assert.Equal(new DateTime(2026, 3, 4, 0, 0, 0, DateTimeKind.Utc), UtcDate.Now);
        // Makes a new session current before the other two are disposed, so the static calls do
        // not end up pointing at a disposed one.
        Session.Begin(new Session());
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void Each_world_has_its_own_layer_table()
    {
        using var a = Host.New();
        PhysicsLayers.SetName(9, "Ground");
        PhysicsLayers.IgnoreLayerCollision(8, 16);
        // Set as 8 and 16 but read as 16 and 8: the pair has no order.
        Assert.True(a.World.Physics.Layers.GetIgnoreLayerCollision(16, 8));

        using var b = Host.New();
        // The static calls now go to the second world, where the name is unknown and gives -1. The
        // first world's table is reached through its own object below.
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Ground"));
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(8, 16));
        Assert.Equal("Ground", a.World.Physics.Layers.LayerToName(9));
    }

    [Fact]
    public void A_per_world_piece_is_made_once_per_world()
    {
        using var a = Host.New();
        int made = 0;
        var first = a.World.PerWorld(_ => { made++; return new List<int>(); });
        // A separate lambda, yet the same list comes back, so the piece is found by its type and
        // world and not by its factory.
        Assert.Same(first, a.World.PerWorld(_ => { made++; return new List<int>(); }));
        using var b = Host.New();
        Assert.NotSame(first, b.World.PerWorld(_ => { made++; return new List<int>(); }));
        Assert.Equal(2, made);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_time_scale_remembers_who_set_it_and_logs_changes(float value, float expected)
    {
        using var host = Host.New();
        using var log = Log.Capture();
        host.World.Clock.SetTimeScale(value);
        Assert.Equal(expected, host.World.Clock.TimeScale);
        // Made of the file name and the calling member, so renaming this file without the class
        // would break the match.
        Assert.Equal(nameof(SessionTests) + "." + nameof(The_time_scale_remembers_who_set_it_and_logs_changes), host.World.Clock.TimeScaleSetBy);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Time scale ", StringComparison.Ordinal) && l.Text.EndsWith(host.World.Clock.TimeScaleSetBy, StringComparison.Ordinal));
    }

    [Fact]
    public void A_wait_that_is_not_met_fails_with_the_condition()
    {
        using var host = Host.New();
        int never = 0;
        var e = Assert.Throws<WaitTimedOutException>(() => host.WaitUntil(() => never > 0, 30));
        // The message quotes the condition as written in the source, so renaming the variable
        // changes this text too.
        Assert.Contains("never > 0", e.Message);
        Assert.Contains("30 frames", e.Message);
        Assert.Equal(30, host.World.Clock.FrameCount);
    }

    private sealed class Pauser : Behaviour
    {
        public void Pause() => Clock.SetTimeScale(0f);
    }

    [Fact]
    public void A_wait_for_game_time_on_a_stopped_clock_ends_and_logs_who_stopped_it()
    {
        using var host = Host.New();
        var pauser = new SceneObject("pauser").AddComponent<Pauser>();
        host.RunFrames(1);
        pauser.Pause();
        using var log = Log.Capture();
        // At scale 0 game time never reaches 1 s, so the host has to give up and return false
        // instead of running for ever.
        Assert.False(host.RunSeconds(1f));
        // The setter is named by its file and member: the file of a component is named after it.
        Assert.Contains(log.Lines, l => l.Text.Contains("set by " + nameof(SessionTests) + "." + nameof(Pauser.Pause), StringComparison.Ordinal));
        // The count includes the one frame run before the pause, which is why the upper bound
        // leaves some room.
        Assert.InRange(host.World.Clock.FrameCount, EngineHost.StoppedClockFrames, EngineHost.StoppedClockFrames + 2);
    }

    [Fact]
    public void A_wait_for_game_time_survives_a_pause_that_ends()
    {
        using var host = Host.New();
        host.World.Clock.SetTimeScale(0f);
        var resume = new SceneObject("resume").AddComponent<Resumer>();
        Assert.True(host.RunSeconds(0.5f));
        Assert.True(resume.Resumed);
    }

    private sealed class Resumer : Behaviour
    {
        public bool Resumed;

        protected internal override void OnFrame()
        {
            // Real time still advances while the scale is 0, so this can end the pause. At 1/60 s
            // a frame, 2 s are about 120 frames, which must stay below the host's limit for a
            // stopped clock.
            if (Clock.RealTime < 2f || Resumed) return;
            Clock.SetTimeScale(1f);
            Resumed = true;
        }
    }

    private sealed class Receiver : Behaviour
    {
        public void ping() { }
        public void count(int n) { }
    }

    [Fact]
    public void The_trace_records_what_was_sent_and_whether_anybody_answered()
    {
        using var host = Host.New();
        // Tracing is switched on before the first send, so the counts below cover all four
        // messages.
        var trace = host.World.TraceMessages();
        var a = new SceneObject("a");
        a.AddComponent<Receiver>();
        var off = new SceneObject("off");
        off.AddComponent<Receiver>();
        off.SetActive(false);
        host.RunFrames(1);

        a.Send("ping");
        a.Send("count", 3);
        a.Send("nobody_here");
        off.Send("ping");

        // Both pings count as sent, though the one to the switched-off object gets no answer.
        Assert.Equal(2, trace.Sent("ping"));
        Assert.Equal(1, trace.Answered("ping", a));
        Assert.Equal(1, trace.Unanswered("ping", off));
        Assert.Equal(1, trace.Unanswered("nobody_here"));
        Assert.Equal(new object?[] { 3 }, trace.ArgsOf("count"));
        // Lists names in sending order, with the unanswered one included and the ping to the other
        // object left out.
        Assert.Equal(new[] { "ping", "count", "nobody_here" }, trace.NamesTo(a));
    }
}
