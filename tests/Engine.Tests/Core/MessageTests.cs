/*
 * Checks messages sent to an object by method name. Send looks for the name on the object's
 * components, calls those that have it and stays silent when none does. The two nested behaviours
 * are the receivers, and their method names are the messages, so renaming a method breaks the
 * strings that reach it. Each test runs a frame before sending, so that the components are awake.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

public class MessageTests
{
    private sealed class Damage : Behaviour
    {
        public List<string> Calls = new();
        public void make_damage(int amount) => Calls.Add("damage " + amount);
        public void start_Engine() => Calls.Add("start");
        /// <summary>
        /// Private and without a direct caller: it is reached only by its name through Send.
        /// </summary>
        private void hidden_reset() => Calls.Add("reset");
        public void takes_float(float f) => Calls.Add("float " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private sealed class Other : Behaviour
    {
        public int Starts;
        public void start_Engine() => Starts++;
    }

    [Fact]
    public void A_message_reaches_every_component_that_has_the_method()
    {
        using var host = Host.New();
        var car = new SceneObject("car");
        var a = car.AddComponent<Damage>();
        var b = car.AddComponent<Other>();
        host.RunFrames(1);

        car.Send("start_Engine");
        car.Send("make_damage", 25);
        car.Send("hidden_reset");
        // An int is passed to a method that takes a float, so the argument must be converted for
        // the call to be recorded as "float 3".
        car.Send("takes_float", 3);

        Assert.Equal(new[] { "start", "damage 25", "reset", "float 3" }, a.Calls);
        Assert.Equal(1, b.Starts);
    }

    [Fact]
    public void A_message_nobody_answers_is_silent()
    {
        using var host = Host.New();
        using var log = Log.Capture();
        var o = new SceneObject("o");
        o.AddComponent<Other>();
        host.RunFrames(1);
        o.Send("Grenade");
        o.Send("show_banner", "x");
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void An_argument_message_also_calls_the_method_without_parameters()
    {
        using var host = Host.New();
        var o = new SceneObject("o");
        var other = o.AddComponent<Other>();
        host.RunFrames(1);
        // The method takes no parameter, so the 7 is dropped and the call still counts.
        o.Send("start_Engine", 7);
        Assert.Equal(1, other.Starts);
    }

    [Fact]
    public void An_inactive_object_receives_nothing()
    {
        using var host = Host.New();
        var o = new SceneObject("o");
        var other = o.AddComponent<Other>();
        host.RunFrames(1);
        o.SetActive(false);
        o.Send("start_Engine");
        Assert.Equal(0, other.Starts);
    }

    [Fact]
    public void A_cached_send_allocates_nothing()
    {
        using var host = Host.New();
        var o = new SceneObject("o");
        var other = o.AddComponent<Other>();
        host.RunFrames(1);
        // The first send of each name and argument type fills the cache.
        o.Send("start_Engine");
        // Names without a receiver are sent here too, because a failed lookup must also be cached
        // or each miss would search again.
        o.Send("missing");
        o.Send("missing_too", 5);
        // Counts this thread only, so work on other threads does not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            o.Send("start_Engine");
            o.Send("missing");
            o.Send("missing_too", 5);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // One send while filling the cache plus 1000 in the loop.
        Assert.Equal(1001, other.Starts);
        // A per-send allocation would cost at least 24 bytes x 3000 sends; allow only a one-off
        // (debug builds allocate a few bytes once on the first pass through the loop).
        Assert.InRange(allocated, 0, 512);
    }
}
