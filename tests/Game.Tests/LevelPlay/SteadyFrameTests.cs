using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests.LevelPlay;

/// <summary>
/// A race frame in which nothing happens makes no garbage: what the HUD, the race widgets, the cars,
/// the drivers, the opponents' guns and the physics do every frame, or every few frames, allocates
/// nothing. A frame is an event, and may allocate, when a touch between colliders began or ended
/// (a contact, a trigger: a swap, a checkpoint, a coin), an object was made or destroyed (a revive,
/// a pool growing, a timed removal), a bullet hit an opponent, or the race ended or offered a revive. The race is driven by the game's own autopilot
/// at a 1/60 s frame; the second race of the level in the process is measured, as the first pays
/// for paths run for the first time.
/// </summary>
public class SteadyFrameTests
{
    private const float Seconds = 20f;

    [Theory]
    [InlineData(3, false)]
    [InlineData(9, false)]
    [InlineData(12, true)]
    public void A_race_frame_in_which_nothing_happens_allocates_nothing(int level, bool byKeys)
    {
        using var f = new GameFixture();
        RaceScene.Register(f.World.Scenes);
        Drive(f, level, byKeys, out _, out _);
        Drive(f, level, byKeys, out int steady, out var allocating);

        // Most frames of a drive are steady: the check below is not an empty one.
        Assert.True(steady >= 600, $"only {steady} steady frames in {Seconds} s of level {level}");
        Assert.True(allocating.Count == 0,
            $"{allocating.Count} of {steady} steady frames allocated:\n" + string.Join("\n", allocating.Take(12)));
    }

    private static int OpponentHealth(World world)
    {
        int sum = 0;
        foreach (var s in world.FindAllComponents<CarStatus>(includeInactive: true))
            if (s.Is_AiCar) sum += s.Ai_CarHealth;
        return sum;
    }

    /// <summary>Loads the race, lets the autopilot start it and drive for a few seconds, then watches every frame.</summary>
    private static void Drive(GameFixture f, int level, bool byKeys, out int steady, out List<string> allocating)
    {
        var world = f.World;
        RaceScene.Autopilot = !byKeys;
        RaceScene.KeyboardAutopilot = byKeys;
        game_data.Instance.set_ist_weapon_no(1);
        GameManager.level_no = level;
        game_starter.is_level_restart = false;
        world.Scenes.LoadNow(SceneNames.race);
        f.Frames(1);
        var gm = world.FindComponent<GameManager>()!;
        f.Host.WaitUntil(() => game_starter.is_Race_Begin, 600);
        f.Seconds(3f);

        steady = 0;
        allocating = new List<string>();
        int frames = (int)(Seconds / (1f / 60f));
        for (int i = 0; i < frames; i++)
        {
            long made = world.ObjectsCreated, destroyed = world.ObjectsDestroyed, touches = world.Physics.TouchEvents;
            int health = OpponentHealth(world);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (gm.game_end_called || InGameGUI.is_Waiting) break;
            if (world.ObjectsCreated != made || world.ObjectsDestroyed != destroyed || world.Physics.TouchEvents != touches) continue;
            if (OpponentHealth(world) != health) continue; // a bullet hit
            steady++;
            if (bytes != 0)
                allocating.Add(string.Create(CultureInfo.InvariantCulture, $"  frame {i} (t = {world.Clock.Time:F2} s): {bytes} B"));
        }
    }
}
