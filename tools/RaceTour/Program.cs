/*
 * Races one level straight from a temporary save folder, without going through the menus, and
 * reports to the console and to PNG files. After the set-up, one loop advances the game frame by
 * frame and looks at the world after each frame; every check waits for its own condition, runs
 * once and is then marked done. Some checks run further frames themselves, so the game can move on
 * inside a single pass of the loop. The local functions and blocks share the world, the set of
 * names already taken and the done flags. The loop ends when the game manager reports the end of
 * the race or the frames run out, and the count of sounds comes last.
 */
using System.Numerics;
using AirtimeRush;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

// Drives a race in the window with the player's car on an AI driver, and saves pictures of the
// moments worth looking at: the opponents at the start, the gun firing, a rocket hit with the car's
// heading, a prop shattering, an opponent exploding, the swapped-in opponent materialising, the
// crash shake. Also checks that pausing silences the car sounds, and optionally that a long pause
// resumes without a stall (--pause SECONDS) and that the music toggle silences the music (--music).
//   dotnet run --project tools/RaceTour -- [level] [vehicle] [output folder] [--pause 60] [--music]

var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
int pauseAt = Array.IndexOf(args, "--pause");
// With --pause as the last word there is no value to read, so the length stays 0, which switches
// the check off further down.
float longPause = pauseAt >= 0 && pauseAt + 1 < args.Length ? float.Parse(args[pauseAt + 1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
// The seconds carry no dashes and so passed the filter above; left in, "--pause 60" alone would be
// read as level 60.
if (pauseAt >= 0 && pauseAt + 1 < args.Length) positional.Remove(args[pauseAt + 1]);
bool musicCheck = args.Contains("--music");
// --rocket-across: early in the race, the car stands on a stretch that runs east or west with the
// start opponent 22 m ahead of it, and its gun is made to fire rockets until one hits.
bool rocketAcross = args.Contains("--rocket-across");
// --reset: a few seconds in, the car is laid on its roof and held there until the reset hint shows;
// then the reset key is pressed.
bool resetCheck = args.Contains("--reset");
int level = positional.Count > 0 ? int.Parse(positional[0], System.Globalization.CultureInfo.InvariantCulture) : 2;
int vehicle = positional.Count > 1 ? int.Parse(positional[1], System.Globalization.CultureInfo.InvariantCulture) : 2;
string outDir = Path.GetFullPath(positional.Count > 2 ? positional[2] : "race_tour");
Directory.CreateDirectory(outDir);
// The process id gives each run its own save folder, so the unlocks and the vehicle choice written
// below stay out of other saves.
string dataDir = Path.Combine(Path.GetTempPath(), "airtime_tour_" + Environment.ProcessId);
Prefs.Open(dataDir);
FirstRunDefaults.Boot(1000, false);
// The race only fields a vehicle the player owns.
Prefs.SetInt(PrefKeys.weapons_unlocked(vehicle), 1);
Prefs.SetInt(PrefKeys.weapon_sel_1, vehicle);

// A steady frame time so the tour plays the same on a slow software renderer.
var backend = new RaylibBackend(new WindowOptions { VSync = false, Uncapped = true, KeepLastFrame = true, FixedFrameSeconds = 1f / 30f });
using var host = new EngineHost(backend);
ShowcaseUi.EnsureFont();
var heard = new Dictionary<string, int>();
// Wraps the device set at this moment, so this has to come after the backend and host are made; a
// device assigned later would bypass the count.
AudioSource.Device = new ListeningDevice(AudioSource.Device, heard);
GameApp.RegisterScenes(host.World.Scenes);
// The level number is static state, set before the scene is loaded so that it is in place while
// the race is built.
GameManager.level_no = level;
host.World.Scenes.LoadNow(SceneNames.race);
var w = host.World;

// Holds more than picture names: passed checkpoints and the "explosion_pending" mark go in too, so
// those also happen once.
var taken = new HashSet<string>();
void Shot(string name)
{
    // Add returns false for a name already present, so the first picture of a name is kept and
    // later calls do nothing.
    if (!taken.Add(name)) return;
    string path = Path.Combine(outDir, name + ".png");
    // Saves what was drawn last and runs no frame itself, so the caller must have run a frame with
    // the wanted view before calling.
    backend.SaveScreenshot(path);
    Console.WriteLine($"t={w.Clock.Time,6:F2}s  {name}.png");
}

// Lives from the end of one pass to the start of the next, because its view has to be drawn by a
// frame before it can be saved.
SceneObject? dissolveCam = null;
bool pauseChecked = false;
// A check that was not asked for starts as done, so its block below is skipped without another
// test of the option.
bool longPauseDone = longPause <= 0f, musicDone = !musicCheck, rocketDone = !rocketAcross, resetDone = !resetCheck;
// Ai_CarHealth of each opponent as the previous pass left it; a hit is recognised by the
// difference.
var health = new Dictionary<CarStatus, int>();

// The opponents the level brings: the one at the start and the parked ones.
{
    var lvl = w.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
    var start = w.Find(Tags.gamestarter)?.GetComponent<game_starter>()?.AI_car;
    int parked = lvl?.Level_Ai_Cars.Count(c => c != null) ?? 0;
    Console.WriteLine($"opponents: start {(start != null ? start.Name : "none")}, parked {parked} of {lvl?.Level_Ai_Cars.Length ?? 0} ({string.Join(", ", lvl?.Level_Ai_Cars.Select(c => c?.Name ?? "missing") ?? [])})");
    if (start != null)
    {
        host.Frame();
        var look = new SceneObject(w, "tour camera");
        var at = start.Transform.Position;
        // The offset is turned into the car's own axes: 7 m to one side, 3 m up and 9 m ahead,
        // about 11.8 m away, whichever way the car faces.
        look.Transform.Position = at + start.Transform.TransformDirection(new Vector3(-7f, 3f, 9f));
        look.Transform.LookAt(at + new Vector3(0, 0.6f, 0));
        look.AddComponent(new Camera { Depth = 50, FieldOfView = 60f, Far = 800f });
        host.Frame();
        Shot("opponents_start");
        // Removed at once, so the loop's pictures show the race's own camera again.
        look.Destroy();
    }
}

// 3000 frames of 1/30 s make 100 s of game time; frames run inside the checks come on top of that.
for (int frame = 0; frame < 30 * 100; frame++)
{
    host.Frame();
    if (dissolveCam != null)
    {
        Shot("dissolve");
        dissolveCam.Destroy();
        dissolveCam = null;
    }

    // Press START once the panel is up; a level that counts down starts by itself.
    if (frame == 15 && w.Find(Tags.gamestarter)?.GetComponent<game_starter>() is { } starter && starter.start_panel is { ActiveSelf: true })
        starter.start_the_game();

    var player = PlayerCar.Current(w);
    // Testing for a missing driver gives each player's car one just once, and would also give one
    // to a car that replaced it. Nothing is added before the race has begun.
    if (player != null && player.GetComponent<AiDriver>() == null && game_starter.is_Race_Begin)
    {
        var route = LevelBuilder.Route(w);
        player.Object.AddComponent(new AiDriver { Route = route, LoopRoute = false, MaxSpeed = 125f });
        var cam = w.FindComponent<RaceCamera>();
        if (cam != null) cam.Target = player.Object;
    }

    // Add is reached only for a checked point, and the mark uses the parent's name, so points
    // under parents of the same name are reported once.
    foreach (var cp in w.FindAllComponents<point_Checked>())
        if (cp.is_checked && taken.Add("checkpoint " + cp.Object.Parent?.Name)) Console.WriteLine($"t={w.Clock.Time,6:F2}s  {cp.Object.Parent?.Name} passed");
    if (frame % 30 == 0 && player != null)
        Console.WriteLine($"t={w.Clock.Time,6:F2}s  player at {player.Transform.Position:F0} {player.Speed:F0} km/h, waypoint {player.GetComponent<AiDriver>()?.CurrentWaypoint}, " +
            $"gun shots {player.Object.GetComponentInChildren<enemy_weapon_controller>()?.ShotCount}, opponent at {w.Find(Tags.AI_Car)?.Transform.Position:F0}");
    // One picture every 5 s of frames: frame 0 gives overview_0, frame 150 overview_1, and the
    // last possible one is overview_19.
    if (frame % 150 == 0) Shot("overview_" + frame / 150);
    if (w.FindByName("muzzle flash") != null && w.FindByName("Explosion") == null) Shot("gun_firing");
    if (w.FindByName("broken prop") != null && frame % 3 == 0 && !taken.Contains("break")) Shot("break");
    if (w.FindByName("Explosion") != null && !taken.Contains("explosion_pending"))
    {
        // Marked before the extra frames; otherwise these two frames would run again on every pass
        // in which an explosion exists.
        taken.Add("explosion_pending");
        host.Frame();
        host.Frame();
        Shot("explosion");
    }
    var mainCam = w.Find(Tags.MainCamera)?.GetComponent<Camera>();
    // A switched-off main camera is taken as the sign that the crash shake is showing.
    if (mainCam != null && !mainCam.Enabled) Shot("crash_shake");

    // The opponent a swap trigger brought in, half materialised: a look from beside it.
    var level_ = w.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
    if (level_ != null && dissolveCam == null && !taken.Contains("dissolve"))
    {
        foreach (var car in level_.Level_Ai_Cars)
        {
            var beam = car?.GetComponentInChildren<Beam>();
            if (beam == null || beam.EffectMaterials.Length == 0) continue;
            float a = beam.EffectMaterials[0].GetFloat(Beam.DissolveParameter);
            // The value moves from frame to frame, so a range is accepted around the middle: 0.5
            // qualifies, 0.3 and 0.7 do not.
            if (a is > 0.35f and < 0.65f)
            {
                Console.WriteLine($"t={w.Clock.Time,6:F2}s  opponent {car!.Name} dissolving in ({a:F2})");
                dissolveCam = new SceneObject(w, "tour camera");
                var at = car.Transform.Position;
                dissolveCam.Transform.Position = at + car.Transform.TransformDirection(new Vector3(5f, 2.2f, 6f));
                dissolveCam.Transform.LookAt(at + new Vector3(0, 0.6f, 0));
                dissolveCam.AddComponent(new Camera { Depth = 50, FieldOfView = 55f, Far = 800f });
            }
        }
    }

    // Rocket hits: an opponent losing a rocket's damage, with the heading of the car that fired.
    foreach (var st in w.FindAllComponents<CarStatus>())
    {
        if (!st.Is_AiCar || !st.Enabled) continue;
        // Only a loss of exactly 35 since the last pass counts as a rocket: 100 to 65 matches, 100
        // to 60 does not. An opponent seen for the first time has no earlier value and is only
        // recorded.
        if (health.TryGetValue(st, out int before) && before - st.Ai_CarHealth == 35 && player != null)
        {
            var fwd = player.Transform.Forward;
            // Atan2 with X first measures from +Z: facing +Z gives 0, +X gives 90 and -X gives -90
            // degrees.
            float heading = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
            Console.WriteLine($"t={w.Clock.Time,6:F2}s  rocket hit {st.Object.Parent?.Name}: health {before} -> {st.Ai_CarHealth}, player heading {heading:F0} degrees from north (+Z), {Vector3.Distance(player.Transform.Position, st.Transform.Position):F0} m away");
            Shot(MathF.Abs(heading) > 20f ? "rocket_hit_not_north" : "rocket_hit");
        }
        health[st] = st.Ai_CarHealth;
    }

    if (!resetDone && game_starter.is_Race_Begin && w.Clock.Time > 4f && player != null && w.FindComponent<CarResetKey>() is { } reset)
    {
        resetDone = true;
        // The driver is off while the car lies on its roof, so that it gives no input during the
        // test.
        if (player.GetComponent<AiDriver>() is { } drv) drv.Enabled = false;
        float leveling = player.AirLeveling;
        // The car's own levelling in the air could turn it back over, so it is zero until the hint
        // has been photographed and is then restored.
        player.AirLeveling = 0f;
        player.Transform.Position += new Vector3(0, 1.5f, 0);
        // A half turn about the car's own forward axis keeps its heading and points its up
        // direction the other way. The car was raised 1.5 m first to make room for the roll.
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(player.Transform.Forward, MathF.PI) * player.Transform.Rotation;
        player.Body!.Velocity = Vector3.Zero;
        // Waits at most 150 frames, 5 s of game time; the line printed next tells whether the hint
        // came or the wait ran out.
        for (int i = 0; i < 150 && !reset.HintShown; i++) host.Frame();
        Console.WriteLine($"t={w.Clock.Time,6:F2}s  reset hint shown: {reset.HintShown} ({reset.keyText?.Text})");
        Shot("reset_hint");
        player.AirLeveling = leveling;
        w.Input.TapKey(Key.R);
        host.RunFrames(45);
        // The Y of the up direction is near 1 when the car stands on its wheels and near -1 on its
        // roof.
        Console.WriteLine($"t={w.Clock.Time,6:F2}s  resets {reset.Resets}, car up {player.Transform.Up.Y:F2}");
        Shot("after_reset");
        if (player.GetComponent<AiDriver>() is { } drv2) drv2.Enabled = true;
    }

    if (!rocketDone && game_starter.is_Race_Begin && w.Clock.Time > 1.5f && player != null
        && w.Find(Tags.gamestarter)?.GetComponent<game_starter>()?.AI_car is { IsDestroyed: false } target
        && player.Object.GetComponentInChildren<enemy_weapon_controller>() is { has_rocket: true } gun
        && w.Find(Tags.Car_Level)?.Transform.FindDeep(LevelBuilder.RouteName)?.Object.GetComponent<WaypointRoute>() is { } rroute)
    {
        // Set only once car, opponent, rocket gun and route have all been found; until then the
        // conditions are tried again on each pass.
        rocketDone = true;
        var pts = rroute.Points.Select(p => p.Transform.Position).ToList();
        int seg = -1;
        for (int i = 0; i + 1 < pts.Count && seg < 0; i++)
        {
            var d = pts[i + 1] - pts[i];
            float deg = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // Takes the first stretch within 30 degrees of east or west, longer than the 22 m gap
            // needs and nearly level. A step of (40, 0.5, 10) gives 76 degrees, 14 off east, and
            // is 41 m long, so it is chosen.
            if (MathF.Abs(MathF.Abs(deg) - 90f) < 30f && new Vector2(d.X, d.Z).Length() > 30f && MathF.Abs(d.Y) < 1f) seg = i;
        }
        if (seg < 0) Console.WriteLine("rocket test: no stretch running east or west on this route");
        else
        {
            // Height is dropped so that both cars stand level and the 22 m is measured along the
            // ground; the length test above rules out a zero vector.
            var dir = Vector3.Normalize((pts[seg + 1] - pts[seg]) with { Y = 0 });
            var rot = MathUtil.LookRotation(dir, Vector3.UnitY);
            // Places a car at rest on the route. Its speed and spin are cleared as well, since a
            // moved body would otherwise carry on with its old motion.
            void Park(SceneObject car, Vector3 at)
            {
                if (car.GetComponent<AiDriver>() is { } drv) drv.Enabled = false;
                if (car.GetComponent<VehicleController>() is { } vc) vc.HandbrakeInput = 1f;
                car.Transform.Position = at + new Vector3(0, 0.6f, 0);
                car.Transform.Rotation = rot;
                if (car.GetComponent<Rigidbody>() is { } rb) { rb.Velocity = Vector3.Zero; rb.AngularVelocity = Vector3.Zero; }
            }
            Park(player.Object, pts[seg]);
            Park(target, pts[seg] + dir * 22f);
            var status = target.GetComponentInChildren<CarStatus>()!;
            int before = status.Ai_CarHealth;
            float heading = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
            Console.WriteLine($"rocket test: car at {pts[seg]:F0} heading {heading:F0} degrees from north, opponent {target.Name} 22 m ahead, health {before}");
            // Any change in the opponent's health ends the wait; without one it gives up after 300
            // frames, 10 s of game time.
            for (int i = 0; i < 300 && status.Ai_CarHealth == before; i++)
            {
                // Both values are set again before each frame, so the gun stays on rockets even if
                // a frame changes them.
                gun.fire_rocket_on = true;
                gun.fire_rate = gun.rocket_fire_rate;
                host.Frame();
                if (w.FindAllComponents<forward_projectile>().Any(p => p.Homing && p.Age > 0.1f)) Shot("rocket_in_flight");
            }
            Shot("rocket_hit_across");
            Console.WriteLine($"rocket test: opponent health {before} -> {status.Ai_CarHealth} ({(status.Ai_CarHealth < before ? "hit" : "NOT hit")}), rockets fired {gun.ShotCount}");
            if (player.GetComponent<AiDriver>() is { } pd) pd.Enabled = true;
            if (target.GetComponent<AiDriver>() is { } td) td.Enabled = true;
        }
    }

    // A long pause (--pause): everything stands still, and the race goes on at once after it.
    if (!longPauseDone && w.Clock.Time > 8f && w.Find(Tags.ingamegui)?.GetComponent<InGameGUI>() is { } pauseGui)
    {
        longPauseDone = true;
        int objectsBefore = w.ObjectCount;
        pauseGui.paused_btn_pressed();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int pausedFrames = 0;
        // Measured in real time, because the fixed frame time makes a frame count say nothing
        // about how long the pause lasted.
        while (sw.Elapsed.TotalSeconds < longPause) { host.Frame(); pausedFrames++; }
        Shot("paused");
        int objectsPaused = w.ObjectCount;
        pauseGui.resume_pressed();
        double slowest = 0;
        for (int i = 0; i < 90; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame();
            // Keeps the worst single frame rather than an average, in which one stall among 90
            // frames would hardly show.
            slowest = Math.Max(slowest, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Shot("after_resume");
        Console.WriteLine($"long pause: {sw.Elapsed.TotalSeconds:F0} s of real time, {pausedFrames} frames; objects {objectsBefore} before, {objectsPaused} at the end of the pause, {w.ObjectCount} 3 s after; slowest of the 90 frames after resume {slowest:F1} ms");
    }

    // The music toggle (--music): the race music's source goes silent, and comes back.
    if (!musicDone && w.Clock.Time > 4f && w.Find(Tags.ingamegui)?.GetComponent<InGameGUI>() is { } musicGui && w.Find(Tags.ingame_music)?.GetComponent<AudioSource>() is { } music)
    {
        musicDone = true;
        // A throwaway object handed to the click handler in place of a menu button, and destroyed
        // after the test.
        var button = new SceneObject(w, "tour toggle");
        string Describe() => $"volume {music.Volume:F2}, muted {music.Mute}, playing {music.IsPlaying}";
        Console.WriteLine("music before the toggle: " + Describe());
        // The same call switches both ways, so the printed labels hold when the music is on at the
        // start.
        musicGui.music_clicked(button);
        host.RunFrames(30);
        Console.WriteLine("music after switching it off: " + Describe());
        musicGui.music_clicked(button);
        host.RunFrames(5);
        Console.WriteLine("music after switching it on again: " + Describe());
        button.Destroy();
    }

    // Pause and resume: every car sound holder goes off, then comes back.
    if (!pauseChecked && w.Clock.Time > 6f)
    {
        pauseChecked = true;
        var collector = w.Find(Tags.Objects_Collector)?.GetComponent<AudioSourcesCollector>();
        if (collector != null)
        {
            int holders = w.FindAll(Tags.All_Audio_Sources).Count;
            collector.mute_em_all();
            // The second mute checks that muting twice does not lose track of the holders: the
            // count after resume should equal the first. No frame runs in between, so the counts
            // show these calls alone.
            collector.mute_em_all();
            int during = w.FindAll(Tags.All_Audio_Sources).Count;
            collector.UnMute_em_all();
            int after = w.FindAll(Tags.All_Audio_Sources).Count;
            Console.WriteLine($"pause: {holders} car sound holders on, {during} during the pause (muted twice), {after} after resume; {collector.objects.Count} sources registered");
        }
    }

    // A race that ends gets 30 more frames, 1 s, before the last picture; if the frames run out
    // first, there is no "end" picture.
    if (w.FindComponent<GameManager>() is { } gm && gm.is_game_ended()) { Console.WriteLine($"t={w.Clock.Time,6:F2}s  race ended"); host.RunFrames(30); Shot("end"); break; }
}
Console.WriteLine("sounds heard: " + string.Join(", ", heard.Select(kv => kv.Key + " x" + kv.Value)));
Prefs.Close();

/// <summary>Passes everything to the real device and counts the one-shots it is asked to play.</summary>
sealed class ListeningDevice(IAudioDevice? inner, Dictionary<string, int> heard) : IAudioDevice
{
    /// <summary>
    /// Without a real device the queries answer false and the commands do nothing, yet one-shots
    /// are still counted.
    /// </summary>
    public bool IsReady => inner?.IsReady ?? false;
    public void Play(AudioSource source) => inner?.Play(source);
    public void Stop(AudioSource source) => inner?.Stop(source);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        // Counted by clip name before being passed on; a name not met before starts from 0. Sounds
        // started through Play are not in the count.
        heard[clip.Name] = heard.GetValueOrDefault(clip.Name) + 1;
        inner?.PlayOneShot(source, clip, volume);
    }
    public void Update(AudioSource source) => inner?.Update(source);
    public bool IsPlaying(AudioSource source) => inner?.IsPlaying(source) ?? false;
    public void Release(AudioSource source) => inner?.Release(source);
    public void SetPaused(bool paused) => inner?.SetPaused(paused);
    public bool IsPaused => inner?.IsPaused ?? false;
}
