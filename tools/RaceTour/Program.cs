using System.Numerics;
using AirtimeRush;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

// Drives a race in the window with the player's car on an AI driver, and saves pictures of the
// moments worth looking at: the gun firing, a prop shattering, an opponent exploding, the swapped-in
// opponent materialising, the crash shake. Also checks that pausing silences the car sounds.
//   dotnet run --project tools/RaceTour -- [level] [vehicle] [output folder]

int level = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2;
int vehicle = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2;
string outDir = Path.GetFullPath(args.Length > 2 ? args[2] : "race_tour");
Directory.CreateDirectory(outDir);
string dataDir = Path.Combine(Path.GetTempPath(), "airtime_tour_" + Environment.ProcessId);
Prefs.Open(dataDir);
FirstRunDefaults.Boot(1000, false);
Prefs.SetInt(PrefKeys.weapon_sel_1, vehicle);

// A steady frame time so the tour plays the same on a slow software renderer.
var backend = new RaylibBackend(new WindowOptions { VSync = false, Uncapped = true, KeepLastFrame = true, FixedFrameSeconds = 1f / 30f });
using var host = new EngineHost(backend);
ShowcaseUi.EnsureFont();
var heard = new Dictionary<string, int>();
AudioSource.Device = new ListeningDevice(AudioSource.Device, heard);
GameApp.RegisterScenes(host.World.Scenes);
GameManager.level_no = level;
host.World.Scenes.LoadNow(SceneNames.race);
var w = host.World;

var taken = new HashSet<string>();
void Shot(string name)
{
    if (!taken.Add(name)) return;
    string path = Path.Combine(outDir, name + ".png");
    backend.SaveScreenshot(path);
    Console.WriteLine($"t={w.Clock.Time,6:F2}s  {name}.png");
}

SceneObject? dissolveCam = null;
bool pauseChecked = false;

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
    if (player != null && player.GetComponent<AiDriver>() == null && game_starter.is_Race_Begin)
    {
        var route = LevelBuilder.Route(w);
        player.Object.AddComponent(new AiDriver { Route = route, LoopRoute = false, MaxSpeed = 125f });
        var cam = w.FindComponent<RaceCamera>();
        if (cam != null) cam.Target = player.Object;
    }

    foreach (var cp in w.FindAllComponents<point_Checked>())
        if (cp.is_checked && taken.Add("checkpoint " + cp.Object.Parent?.Name)) Console.WriteLine($"t={w.Clock.Time,6:F2}s  {cp.Object.Parent?.Name} passed");
    if (frame % 30 == 0 && player != null)
        Console.WriteLine($"t={w.Clock.Time,6:F2}s  player at {player.Transform.Position:F0} {player.Speed:F0} km/h, waypoint {player.GetComponent<AiDriver>()?.CurrentWaypoint}, " +
            $"gun shots {player.Object.GetComponentInChildren<enemy_weapon_controller>()?.ShotCount}, opponent at {w.Find(Tags.AI_Car)?.Transform.Position:F0}");
    if (frame % 150 == 0) Shot("overview_" + frame / 150);
    if (w.FindByName("muzzle flash") != null && w.FindByName("Explosion") == null) Shot("gun_firing");
    if (w.FindByName("broken prop") != null && frame % 3 == 0 && !taken.Contains("break")) Shot("break");
    if (w.FindByName("Explosion") != null && !taken.Contains("explosion_pending"))
    {
        taken.Add("explosion_pending");
        host.Frame();
        host.Frame();
        Shot("explosion");
    }
    var mainCam = w.Find(Tags.MainCamera)?.GetComponent<Camera>();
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

    // Pause and resume: every car sound holder goes off, then comes back.
    if (!pauseChecked && w.Clock.Time > 6f)
    {
        pauseChecked = true;
        var collector = w.Find(Tags.Objects_Collector)?.GetComponent<AudioSourcesCollector>();
        if (collector != null)
        {
            int holders = w.FindAll(Tags.All_Audio_Sources).Count;
            collector.mute_em_all();
            collector.mute_em_all();
            int during = w.FindAll(Tags.All_Audio_Sources).Count;
            collector.UnMute_em_all();
            int after = w.FindAll(Tags.All_Audio_Sources).Count;
            Console.WriteLine($"pause: {holders} car sound holders on, {during} during the pause (muted twice), {after} after resume; {collector.objects.Count} sources registered");
        }
    }

    if (w.FindComponent<GameManager>() is { } gm && gm.is_game_ended()) { Console.WriteLine($"t={w.Clock.Time,6:F2}s  race ended"); host.RunFrames(30); Shot("end"); break; }
}
Console.WriteLine("sounds heard: " + string.Join(", ", heard.Select(kv => kv.Key + " x" + kv.Value)));
Prefs.Close();

/// <summary>Passes everything to the real device and counts the one-shots it is asked to play.</summary>
sealed class ListeningDevice(IAudioDevice? inner, Dictionary<string, int> heard) : IAudioDevice
{
    public bool IsReady => inner?.IsReady ?? false;
    public void Play(AudioSource source) => inner?.Play(source);
    public void Stop(AudioSource source) => inner?.Stop(source);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        heard[clip.Name] = heard.GetValueOrDefault(clip.Name) + 1;
        inner?.PlayOneShot(source, clip, volume);
    }
    public void Update(AudioSource source) => inner?.Update(source);
    public bool IsPlaying(AudioSource source) => inner?.IsPlaying(source) ?? false;
    public void Release(AudioSource source) => inner?.Release(source);
}
