/*
 * Checks that the world reuses spawned copies. SpawnPooled hands out a waiting copy or builds one
 * from the template, and Recycle puts a copy back. PooledCount covers only the waiting copies,
 * while the built counter shows whether the template ran again.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

public class PoolTests
{
    [Fact]
    public void A_recycled_copy_is_switched_off_detached_and_handed_out_again_with_its_activation_hooks()
    {
        using var host = Host.New();
        var w = host.World;
        var journal = new List<string>();
        int built = 0;
        var tpl = new Template("spark", world =>
        {
            built++;
            var root = new SceneObject("spark");
            root.AddComponent(new Recorder { Journal = journal, Label = "spark" });
            new SceneObject("glow", root);
            return root;
        });
        var car = new SceneObject(w, "car");

        // Attached to the car so that Recycle has a parent to detach it from; if it stayed
        // attached, destroying the car would take the copy along.
        var first = w.SpawnPooled(tpl, new Vector3(1, 0, 0), Quaternion.Identity, car);
        host.RunFrames(1);
        w.Recycle(first);
        Assert.False(first.ActiveSelf);
        Assert.Null(first.Parent);
        Assert.Equal(1, w.PooledCount(tpl));

        // Whatever the copy was stuck to may go; the waiting copy stays.
        car.Destroy();
        host.RunFrames(1);
        journal.Clear();
        var again = w.SpawnPooled(tpl, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(new[] { "spark.activate" }, journal); // no second creation or first frame
        Assert.Equal(1, built);

        // A copy in use is not handed out twice; a copy destroyed while waiting is dropped.
        var other = w.SpawnPooled(tpl, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(again, other);
        w.Recycle(again);
        // The second call must change nothing: two entries for one copy would let two callers
        // receive the same object.
        w.Recycle(again);
        Assert.Equal(1, w.PooledCount(tpl));
        again.Destroy();
        // Destruction takes effect at the end of a frame, so the count is read after one.
        host.RunFrames(1);
        Assert.Equal(0, w.PooledCount(tpl));
        Assert.NotSame(again, w.SpawnPooled(tpl, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Recycling_an_object_that_is_not_pooled_destroys_it()
    {
        using var host = Host.New();
        var o = new SceneObject(host.World, "plain");
        // This object was made directly, without a template, so there is no pool to return it to.
        host.World.Recycle(o);
        host.RunFrames(1);
        Assert.True(o.IsDestroyed);
    }
}
