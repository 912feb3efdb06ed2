/*
 * Checks the car gun and the bullet emitter: their rate of fire on the game clock, the draw
 * between bullets and rockets, how projectiles hit or miss a car, and how long they live. Gun and
 * Target build a bare gun and a floating car, while GunCarAndOpponent builds whole vehicles on a
 * road. A typical test sets _target, lets the firing interval run out, calls shoot, runs the clock
 * until the projectile has hit or expired, and reads Ai_CarHealth. The gun also fires by itself on
 * what its sight meets, so several tests turn it aside or disable it to control the shots.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Game.Tests.LevelPlay;

namespace AirtimeRush.Game.Tests.Opponents;

/// <summary>Calls the gun's shot a given number of times every frame (the zone and the sight together).</summary>
internal sealed class TriggerFinger : Behaviour
{
    public enemy_weapon_controller? Gun;
    public int PerFrame = 1;

    protected override void OnFrame()
    {
        for (int i = 0; i < PerFrame; i++) Gun?.shoot();
    }
}

public class WeaponTests
{
    /// <summary>
    /// One muzzle, 1 m in front of the gun, serves as bullet position and as MuzzleOuter. The
    /// rocket flag changes the bullet prefab too: ForwardBullet flies without a target, while
    /// Bullet flies to _target.
    /// </summary>
    private static enemy_weapon_controller Gun(World w, bool rocket = false, float fireRate = 0.04f)
    {
        WeaponLayers.Setup();
        var o = new SceneObject(w, "gun");
        var muzzle = new SceneObject(w, "muzzle", o);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        return o.AddComponent(new enemy_weapon_controller
        {
            fire_rate = fireRate,
            has_rocket = rocket,
            bullet_pos = new SceneObject?[] { muzzle },
            bullet_prefab = rocket ? CarGun.ForwardBullet : CarGun.Bullet,
            rocket_prefab = CarGun.Rocket,
            muzzle = CarGun.MuzzleFlash,
            MuzzleOuter = muzzle,
        });
    }

    /// <summary>An opponent's hit box: a floating body tagged "AI_Car" with an opponent status.</summary>
    private static CarStatus Target(World w, Vector3 at)
    {
        GameLayers.Setup();
        var o = new SceneObject(w, "opponent") { Tag = Tags.AI_Car, Layer = GameLayers.Car };
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { UseGravity = false, Mass = 1000f });
        o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.2f, 4.2f) });
        return o.AddComponent(new CarStatus { Is_AiCar = true });
    }

    /// <summary>
    /// At scale 0.1 ten real seconds make one of game time, so a gun timed on the real clock would
    /// fire about ten times as often in that row. A 0.01 s frame is then only 0.001 s of game time,
    /// so the spacing can come close to 0.04 s and the count to 25; at full speed 0.05 s gives
    /// about 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 1f)]
    [InlineData(1f, 2, 1f)]
    [InlineData(0.1f, 1, 10f)]
    public void The_gun_fires_at_most_once_per_interval_of_game_time_and_once_per_frame(float timeScale, int requestsPerFrame, float realSeconds)
    {
        using var f = new GameFixture(frame: 1f / 100f);
        var gun = Gun(f.World);
        new SceneObject(f.World, "finger").AddComponent(new TriggerFinger { Gun = gun, PerFrame = requestsPerFrame });
        f.World.Clock.SetTimeScale(timeScale);
        f.Frames(1);
        int before = gun.ShotCount;
        f.Host.RunRealSeconds(realSeconds);
        int shots = gun.ShotCount - before;
        // One second of game time in every row: 0.04 s apart at best, on the 0.01 s frame grid 0.05 s.
        Assert.InRange(shots, 18, 25);
    }

    [Fact]
    public void A_plain_shot_sends_the_fire_sound_and_a_muzzle_flash_and_aims_its_bullet()
    {
        using var f = new GameFixture();
        var sounds = MessageProbe.Sounds(f.World);
        var gun = Gun(f.World);
        gun._target = new Vector3(0, 0, 50);
        f.Seconds(0.1f);
        gun.shoot();
        var bullet = f.World.FindComponent<enemy_bullet_mover>()!;
        Assert.Equal(new Vector3(0, 0, 50), bullet.target);
        Assert.NotNull(f.World.FindByName("muzzle flash"));
        Assert.Equal(1, sounds.Count("play_fire"));
        f.Seconds(0.2f);
        Assert.Null(f.World.FindByName("muzzle flash"));
    }

    [Fact]
    public void A_rocket_capable_gun_draws_a_mode_after_fifty_bullets_and_after_every_rocket()
    {
        using var f = new GameFixture();
        var gun = Gun(f.World, rocket: true, fireRate: 0.04f);
        f.Frames(1);
        Assert.Equal(0.04f, gun.simple_fire_rate);
        // Either mode may have been drawn in the frame above, so the expected interval follows the
        // draw. simple_fire_rate keeps the bullet interval, because fire_rate becomes 3 s in
        // rocket mode.
        Assert.Equal(gun.fire_rocket_on ? 3f : 0.04f, gun.fire_rate);

        // Bullets: 49 shots keep the mode, the 50th draws.
        gun.fire_rocket_on = false;
        gun.fire_rate = gun.simple_fire_rate;
        // can_fire_change compares the counter and does not advance it: 48 comes back unchanged,
        // 50 is put back to 0.
        gun.number_of_fire = 48;
        gun.can_fire_change(enemy_weapon_controller.BulletsPerBurst);
        Assert.Equal(48, gun.number_of_fire);
        gun.number_of_fire = 50;
        gun.can_fire_change(enemy_weapon_controller.BulletsPerBurst);
        Assert.Equal(0, gun.number_of_fire);

        // Many draws: both modes come up, each with its own interval, and a rocket draws again at once.
        int rockets = 0, bullets = 0;
        for (int i = 0; i < 200; i++)
        {
            // A limit of 1 with the counter at 1 forces a draw on each pass, without a burst of
            // shots in between.
            gun.number_of_fire = 1;
            gun.can_fire_change(1);
            if (gun.fire_rocket_on) { rockets++; Assert.Equal(3f, gun.fire_rate); }
            else { bullets++; Assert.Equal(0.04f, gun.fire_rate); }
        }
        // At even odds 200 draws give 100 rockets on average with a standard deviation of about 7,
        // so 70 to 130 leaves more than four deviations on each side and a chance failure is very
        // unlikely.
        Assert.InRange(rockets, 70, 130);
        Assert.Equal(200, rockets + bullets);

        gun.fire_rocket_on = true;
        gun.fire_rate = 3f;
        gun.number_of_fire = 0;
        f.Seconds(3.1f);
        gun.shoot();
        Assert.NotNull(f.World.FindComponent<forward_projectile>());
        Assert.Equal("rocket", f.World.FindComponent<forward_projectile>()!.Name);
        Assert.Equal(0, gun.number_of_fire);
    }

    [Fact]
    public void A_bullet_aimed_beyond_an_opponent_hits_it_on_the_way()
    {
        using var f = new GameFixture();
        var sounds = MessageProbe.Sounds(f.World);
        var opponent = Target(f.World, new Vector3(0, 0, 30));
        var gun = Gun(f.World);
        // The gun looks sideways so that its own sight does not keep firing.
        gun.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        gun._target = new Vector3(0, 0, 200);
        f.Seconds(0.1f);
        gun.shoot();
        // Returns at the first loss of health, while the sparks are still in the scene. The extra
        // second afterwards shows that one bullet takes its 10 points only once.
        f.Host.WaitUntil(() => opponent.Ai_CarHealth < 100, 60);
        Assert.NotNull(f.World.FindByName("Hit Sparks"));
        f.Seconds(1f);
        Assert.Equal(90, opponent.Ai_CarHealth);
        Assert.Equal(1, sounds.Count("play_hit"));
        Assert.Null(f.World.FindComponent<enemy_bullet_mover>());
    }

    [Fact]
    public void A_retired_opponent_is_no_target_and_bullets_fly_past_it_to_the_racing_one()
    {
        using var f = new GameFixture();
        var racing = Target(f.World, new Vector3(0, 0, 40));
        var parked = Target(f.World, new Vector3(0, 0, 20));
        whatToDo.Retire(parked.Object, parked);
        var gun = Gun(f.World);
        f.Seconds(0.5f);
        // The sight looks down the line and meets the parked car first.
        Assert.False(gun._is_animating);
        Assert.Equal(0, gun.ShotCount);

        // The parked car stands on the straight line to this point, so the bullet has to pass
        // through it. It also keeps blocking the sight, so the gun adds no shots of its own and 90
        // is exact.
        gun._target = racing.Transform.Position;
        gun.shoot();
        f.Seconds(1f);
        Assert.Equal(100, parked.Ai_CarHealth);
        Assert.Equal(90, racing.Ai_CarHealth);
    }

    /// <summary>
    /// A bullet ends at its target point, so it must catch the car before the car's rear has passed
    /// that point. The rear starts 2.1 m short of it (half the box length) and at 30 m/s needs 2.1
    /// / 30 = 0.07 s. The bullet covers 20 m in that time but not 60 m.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void A_bullet_aimed_where_a_fleeing_opponent_was_still_catches_it_at_short_range(float distance, bool hits)
    {
        using var f = new GameFixture();
        var opponent = Target(f.World, new Vector3(0, 0, distance));
        var gun = Gun(f.World);
        gun.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        f.Seconds(0.1f);
        // Aimed at where the opponent is now; it drives away at 30 m/s (108 km/h).
        gun._target = opponent.Transform.Position;
        opponent.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30);
        gun.shoot();
        f.Seconds(1f);
        Assert.Equal(hits ? 90 : 100, opponent.Ai_CarHealth);
        Assert.Null(f.World.FindComponent<enemy_bullet_mover>());
    }

    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 65)]
    public void Unaimed_bullets_and_rockets_of_a_rocket_capable_gun_fly_on_by_themselves_and_hit(bool rocket, int health)
    {
        using var f = new GameFixture();
        var sounds = MessageProbe.Sounds(f.World);
        // The gun sits on a roof, a metre above the middle of the low car ahead.
        var opponent = Target(f.World, new Vector3(0, -1f, 40));
        var gun = Gun(f.World, rocket: true);
        gun.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0));
        // Turns the muzzle alone back to +z: the sight still looks sideways and does not fire,
        // while the projectile starts out towards the opponent.
        gun.bullet_pos[0]!.Transform.Rotation = Quaternion.Identity;
        f.Seconds(3.1f);
        // Set after the wait, because the gun draws a mode of its own when it starts and would
        // overwrite an earlier choice. The 3.1 s outlast the rocket interval of 3 s as well as the
        // bullet one.
        gun.fire_rocket_on = rocket;
        gun.number_of_fire = 0;
        gun.shoot();
        f.Seconds(1.5f);
        Assert.Equal(health, opponent.Ai_CarHealth);
        Assert.Equal(1, sounds.Count("play_hit"));
        Assert.Equal(0, sounds.Count("play_fire"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]   // heading east
    [InlineData(180f)]
    [InlineData(-135f)]
    public void A_rocket_flies_from_the_car_to_the_opponent_ahead_whatever_the_cars_heading(float yaw)
    {
        using var f = new GameFixture();
        // The player's car, turned to its heading, with the gun on its roof.
        var car = new SceneObject(f.World, "car");
        new SceneObject(f.World, "player", car) { Tag = Tags.Player };
        var gun = Gun(f.World, rocket: true);
        gun.Transform.SetParent(car.Transform, keepWorldPose: false);
        gun.Transform.LocalPosition = new Vector3(0, 1f, 0);
        car.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, yaw, 0));
        var ahead = Target(f.World, car.Transform.Forward * 22f);
        // Nearer than the car ahead, 12 m against 22 m, so a rocket that simply chose the nearest
        // opponent would go the wrong way and fail the test.
        var behind = Target(f.World, -car.Transform.Forward * 12f);
        f.Seconds(3.1f);
        gun.fire_rocket_on = true;
        gun.number_of_fire = 0;
        gun.shoot();

        f.Seconds(1.5f);

        Assert.Equal(65, ahead.Ai_CarHealth);
        Assert.Equal(100, behind.Ai_CarHealth);
    }

    [Fact]
    public void A_bullet_that_misses_is_removed_at_its_target_point()
    {
        using var f = new GameFixture();
        var sounds = MessageProbe.Sounds(f.World);
        var opponent = Target(f.World, new Vector3(10, 0, 30));
        var gun = Gun(f.World);
        gun._target = new Vector3(0, 0, 60);
        f.Seconds(0.1f);
        gun.shoot();
        f.Frames(2);
        Assert.NotNull(f.World.FindComponent<enemy_bullet_mover>());
        // Half a second is far below the 5 s limit on a bullet's life, so it is arriving at z = 60
        // that removes this one. The opponent stands 10 m to the side of its path.
        f.Seconds(0.5f);
        Assert.Null(f.World.FindComponent<enemy_bullet_mover>());
        Assert.Equal(100, opponent.Ai_CarHealth);
        Assert.Equal(0, sounds.Count("play_hit"));
    }

    [Fact]
    public void Emitted_bullets_live_two_seconds_of_game_time_so_an_emitter_cannot_fill_the_scene()
    {
        using var f = new GameFixture();
        var emitter = new SceneObject(f.World, "emitter");
        var spawn = new SceneObject(f.World, "spawn", emitter);
        // Its bullets aim 1000 m along the backward axis from the world origin: they never get there in time.
        emitter.AddComponent(new GoForwardDirection { bulletPrefab = CarGun.Bullet, spawnPoint = spawn });
        f.Seconds(1.9f);
        // Taken just before the first bullets reach 2 s, when about 1.9 x 60 = 114 are in flight.
        // Later the number may not exceed 2 x 60 plus 2 for the frame edges, nor fall much lower,
        // which shows that the emitter is still firing.
        int early = f.World.FindAllComponents<enemy_bullet_mover>().Count;
        f.Seconds(5f);
        var live = f.World.FindAllComponents<enemy_bullet_mover>();
        Assert.InRange(live.Count, early - 10, GoForwardDirection.BulletLifetime * 60 + 2);
        Assert.All(live, b => Assert.True(b.Age <= GoForwardDirection.BulletLifetime));
        Assert.All(live, b => Assert.Equal(new Vector3(0, 0, -1000), b.target));
    }

    [Fact]
    public void An_emitter_fires_on_the_game_clock_and_not_while_the_clock_stands_still()
    {
        using var f = new GameFixture(frame: 1f / 120f);
        var emitter = new SceneObject(f.World, "emitter");
        var spawn = new SceneObject(f.World, "spawn", emitter);
        emitter.AddComponent(new GoForwardDirection { bulletPrefab = CarGun.Bullet, spawnPoint = spawn });
        // Rendering at 120 frames a second still fires 60 bullets a second of game time.
        f.Seconds(1f);
        Assert.InRange(f.World.FindAllComponents<enemy_bullet_mover>().Count, 58, 62);

        // Paused, or behind a result panel: a minute of frames adds nothing and nothing ages.
        f.World.Clock.SetTimeScale(0f);
        int before = f.World.FindAllComponents<enemy_bullet_mover>().Count;
        f.Frames(7200);
        Assert.Equal(before, f.World.FindAllComponents<enemy_bullet_mover>().Count);

        f.World.Clock.SetTimeScale(1f);
        // 3 s exceed the 2 s lifetime, so the bullets from before the pause have expired and the
        // count has settled at 2 x 60 = 120.
        f.Seconds(3f);
        Assert.InRange(f.World.FindAllComponents<enemy_bullet_mover>().Count, 118, 122);
    }

    /// <summary>
    /// The names are compared as plain text in the test below; one that matches no case there runs
    /// as a plain gun without any error.
    /// </summary>
    public static TheoryData<string> Firers => new() { "plain gun", "bullet burst", "rocket", "emitter" };

    [Theory]
    [MemberData(nameof(Firers))]
    public void Firing_reuses_its_projectiles_flashes_and_sparks_and_allocates_nothing(string firer)
    {
        using var f = new GameFixture();
        var opponent = Target(f.World, new Vector3(0, 0, 12));
        opponent.Ai_CarHealth = int.MaxValue;
        var gun = Gun(f.World, rocket: firer is "bullet burst" or "rocket", fireRate: 0.05f);
        gun._target = opponent.Object.Transform.Position;
        // Fired from here only (its sight would fire it from its own frame).
        gun.Enabled = false;
        GoForwardDirection? emitter = null;
        if (firer == "emitter")
        {
            // Turned to face away from the origin: its bullets fly through the opponent towards (0, 0, 1000).
            var o = new SceneObject(f.World, "emitter");
            o.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, 180, 0));
            emitter = o.AddComponent(new GoForwardDirection { bulletPrefab = CarGun.Bullet, spawnPoint = o });
        }
        var seen = new HashSet<SceneObject>();
        long firingBytes = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            if (emitter == null)
            {
                // Put back before each shot, because a shot may draw another mode and change the
                // interval, and the run would then drift away from the named firer.
                gun.fire_rocket_on = firer == "rocket";
                gun.number_of_fire = 0;
                gun.fire_rate = 0.05f;
                long start = GC.GetAllocatedBytesForCurrentThread();
                gun.shoot();
                // The first 300 frames let the reusable copies build up and are not counted. The
                // readings enclose the call to shoot alone, so what the frame loop and the search
                // for behaviours allocate stays out of the sum.
                if (frame >= 300) firingBytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            else if (frame >= 300)
            {
                long start = GC.GetAllocatedBytesForCurrentThread();
                emitter.Shoot();
                firingBytes += GC.GetAllocatedBytesForCurrentThread() - start;
            }
            f.Frames(1);
            // A reused object enters the set once, so the size of the set is the number of
            // different copies seen and not the number of shots.
            foreach (var p in f.World.FindAllComponents<Behaviour>())
                if (p is enemy_bullet_mover or forward_projectile or timed_removal or BurstEffect) seen.Add(p.Object);
        }

        // Guards against an empty success: without a hit no sparks would appear, and the two
        // checks below would not cover them.
        Assert.True(opponent.Ai_CarHealth < int.MaxValue, "nothing hit the opponent");
        Assert.Equal(0, firingBytes);
        // Ten seconds of fire are served by the few copies that are in the air at once.
        Assert.InRange(seen.Count, 1, 150);
    }

    [Fact]
    public void No_aimed_bullet_lives_longer_than_five_seconds_of_game_time()
    {
        using var f = new GameFixture();
        var bullet = f.World.Spawn(CarGun.Bullet!, Vector3.Zero, Quaternion.Identity);
        var mover = bullet.GetComponent<enemy_bullet_mover>()!;
        // No gun has fired this bullet, so the test switches the mover on itself. The target is 10
        // km away, which would take 2000 m/s to reach within 5 s, so only the cap can end the
        // flight.
        mover.Enabled = true;
        mover.lifetime = 60f; // asks for more than the cap
        mover.target = new Vector3(0, 0, -10_000);
        f.Seconds(4.8f);
        Assert.False(bullet.IsDestroyed);
        f.Seconds(0.4f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void The_sight_switches_the_shoot_flag_with_what_it_sees()
    {
        using var f = new GameFixture();
        var gun = Gun(f.World);
        var controller = new AnimatorController("gun").Bool("shoot");
        controller.DefaultState = controller.AddState("idle");
        var anim = gun.Object.AddComponent(new Animator { Controller = controller });
        var opponent = Target(f.World, new Vector3(0, 0, 20));
        f.Frames(3);
        Assert.True(anim.GetBool("shoot"));
        Assert.True(gun._is_animating);

        // A wall in front of the opponent: the flag drops even though a zone may keep the gun firing.
        var wall = new SceneObject(f.World, "wall");
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.AddComponent(new BoxCollider { Size = new Vector3(5, 5, 0.5f) });
        f.Frames(3);
        Assert.False(anim.GetBool("shoot"));
        Assert.False(gun._is_animating);
        Assert.Equal(100, opponent.Ai_CarHealth);
    }

    /// <summary>The player's vehicle 2 (plain roof gun) on a flat road, and a parked opponent.</summary>
    private static (enemy_weapon_controller Gun, CarStatus Opponent) GunCarAndOpponent(GameFixture f, Vector3 opponentAt)
    {
        GameLayers.Setup();
        PlayerCarTuning.Install();
        var road = new SceneObject(f.World, "road") { Tag = Tags.Ground, Layer = GameLayers.Ground };
        // The slab is 1 m thick and centred at -0.5, so its surface lies at height 0. It runs from
        // z = -50 to z = 150 and so carries the farthest opponent, at 80. Both cars are set down
        // from 0.6 m above it.
        road.Transform.Position = new Vector3(0, -0.5f, 50);
        road.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 200) });
        var car = f.World.Spawn(new Template("player", w => VehicleTemplates.BuildPlayer(w, 2)), new Vector3(0, 0.6f, 0), Quaternion.Identity);
        var opponent = f.World.Spawn(VehicleTemplates.Opponents(null, null)[0]!, opponentAt + new Vector3(0, 0.6f, 0), Quaternion.Identity);
        return (car.GetComponentInChildren<enemy_weapon_controller>()!, opponent.GetComponentInChildren<CarStatus>()!);
    }

    [Theory]
    [InlineData(0f, 18f, true, true)]    // in the sight and in the zone
    [InlineData(2.5f, 18f, false, true)] // beside the barrel's line: the zone alone aims and fires
    [InlineData(7f, 18f, false, false)]  // beside the zone
    [InlineData(0f, 80f, false, false)]  // far beyond the zone, where the tipped sight meets the road first
    public void The_roof_gun_fires_on_an_opponent_in_its_aiming_zone_and_its_bullets_hit(float side, float ahead, bool sighted, bool hit)
    {
        using var f = new GameFixture();
        var (gun, opponent) = GunCarAndOpponent(f, new Vector3(side, 0, ahead));
        f.Seconds(0.5f);
        Assert.Equal(sighted, gun._is_animating);
        f.Seconds(1.5f);
        if (hit)
        {
            Assert.True(gun.ShotCount > 0);
            // Repeated hits may destroy the opponent within the 2 s. That counts as a hit too, and
            // it is tested first so that health is read only from an object that still exists.
            Assert.True(opponent.IsDestroyed || opponent.Ai_CarHealth < 100, "the opponent was never hit");
        }
        else
        {
            Assert.Equal(0, gun.ShotCount);
            Assert.Equal(100, opponent.Ai_CarHealth);
        }
    }
}
