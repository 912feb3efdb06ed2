using System.Globalization;
using System.Numerics;
using AirtimeRush;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

// Plays the advertising moments of a race in the window and saves a picture of each: the level-start
// interstitial (a house ad), the banner strip, the revive offer with its video, the video's countdown,
// the car revived at the last checkpoint, the success panel and the doubled coins. The ad and analytics
// logs are written to the output folder.
//   dotnet run --project tools/AdTour -- [level] [output folder]

int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2;
string outDir = Path.GetFullPath(args.Length > 1 ? args[1] : "ad_tour");
Directory.CreateDirectory(outDir);
foreach (var f in new[] { AdServices.AdLogFile, AdServices.AnalyticsFile }) File.Delete(Path.Combine(outDir, f));
string dataDir = Path.Combine(Path.GetTempPath(), "airtime_adtour_" + Environment.ProcessId);
Prefs.Open(dataDir);
FirstRunDefaults.Boot(1000, false);
FirstRunDefaults.MainMenu();
Prefs.SetInt(PrefKeys.levels_unlocked, level);

const float Frame = 1f / 30f;
var backend = new RaylibBackend(new WindowOptions { VSync = false, Uncapped = true, KeepLastFrame = true, FixedFrameSeconds = Frame });
using var host = new EngineHost(backend);
ShowcaseUi.EnsureFont();
GameApp.RegisterScenes(host.World.Scenes);
AdServices.Start(outDir);
AdsSetup.Install(host.World);
var ads = (LocalAdService)AdServices.Ads;
ads.Initialise();
GameManager.level_no = level;
host.World.Scenes.LoadNow(SceneNames.race);
var w = host.World;
var overlay = w.FindComponent<AdOverlay>()!;

void Shot(string name)
{
    string path = Path.Combine(outDir, name + ".png");
    backend.SaveScreenshot(path);
    Console.WriteLine($"t={w.Clock.RealTime,6:F2}s real  {name}.png");
}

void Run(float seconds) => host.RunFrames((int)MathF.Ceiling(seconds / Frame));

InGameGUI Gui() => w.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;

// The level start asks for an interstitial (level 2 on) and the banner.
Run(0.5f);
Console.WriteLine($"open ad: {ads.Open?.Kind} from {ads.Open?.Network}");
Shot("1_level_start_interstitial");
overlay.Close();
Run(3f);
Console.WriteLine($"banner on screen: {ads.IsBannerOnScreen}");
Shot("2_banner_under_the_start_panel");

// Start, drive a little with the AI at the wheel, then put the car on the first checkpoint so that it
// passes it whatever the AI makes of the track.
var starter = w.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
starter.start_the_game();
var start = starter.Level_Script?.player_start_pos;
for (int i = 0; i < 30 * 8 && !(game_starter.is_Race_Begin && w.Clock.Time > 6f); i++)
{
    host.Frame();
    var player = PlayerCar.Current(w);
    if (player != null && player.GetComponent<AiDriver>() == null && game_starter.is_Race_Begin)
    {
        var route = w.Find(Tags.Car_Level)?.Transform.FindDeep(LevelBuilder.RouteName)?.Object.GetComponent<WaypointRoute>();
        player.Object.AddComponent(new AiDriver { Route = route, LoopRoute = false, MaxSpeed = 110f });
        var cam = w.FindComponent<RaceCamera>();
        if (cam != null) cam.Target = player.Object;
    }
}
var firstCheckpoint = w.FindAll(Tags.checkPoint).OrderBy(c => Vector3.Distance(c.Transform.Position, start?.position ?? Vector3.Zero)).FirstOrDefault();
var car = PlayerCar.Current(w);
if (firstCheckpoint != null && car != null)
{
    var body = car.Object.GetComponent<Rigidbody>();
    if (body != null) { body.Velocity = Vector3.Zero; body.AngularVelocity = Vector3.Zero; }
    car.Transform.Rotation = firstCheckpoint.Transform.Rotation;
    car.Transform.Position = firstCheckpoint.Transform.Position;
}
Placement? passed = null;
for (int i = 0; i < 30 * 3 && passed == null; i++)
{
    host.Frame();
    if (starter.recentCheckPoint is { } cp && cp != start) passed = cp;
}
Console.WriteLine($"checkpoint passed at {passed?.position:F1}");
Run(1.5f);

// The car is lost: the revive offer with a video ready.
Gui().get_Paid_Life();
Run(0.4f);
Shot("3_revive_offer_with_video");
var reviveVideo = Gui().video_LifeContent!.GetComponentInChildren<UiButton>()!;
reviveVideo.Click();
Run(2f);
Console.WriteLine($"video open: {ads.Open?.Kind}, {ads.Open?.Remaining:F1} s left; offer bar {Gui().life_Content!.FillAmount:F2}");
Shot("4_rewarded_video_counting_down");
Run(3.5f);
Shot("5_rewarded_video_watched");
overlay.Close();
Run(0.1f);
var revived = PlayerCar.Current(w);
Console.WriteLine($"revived car at {revived?.Transform.Position:F1}, last checkpoint {passed?.position:F1}, offer open: {Gui().get_A_Life!.ActiveSelf}");
var drive = revived?.Object.GetComponent<AiDriver>();
if (revived != null && drive == null)
{
    var cam = w.FindComponent<RaceCamera>();
    if (cam != null) cam.Target = revived.Object;
}
Run(0.6f);
Shot("6_revived_at_the_last_checkpoint");

// A win: coins, the success panel, the level-end interstitial, then double coins by video.
int before = Prefs.GetInt(PrefKeys.total_coins);
w.Find(Tags.ingamegui)!.GetComponent<GameManager>()!.player_won();
Run(0.3f);
Console.WriteLine($"level-end ad: {ads.Open?.Kind} from {ads.Open?.Network}");
if (ads.Open != null) { Shot("7_level_end_interstitial"); overlay.Close(); }
Run(0.5f);
// The "do you like the game?" question comes first after a win on level 2 or later: answer no.
if (Gui().rate_us_check!.ActiveSelf) { Shot("8a_rating_question"); Gui().yes_or_no(0); }
Run(1f);
int paid = Prefs.GetInt(PrefKeys.total_coins);
Console.WriteLine($"coins before {before}, after the win {paid} (+{Gui().level_coins})");
Shot("8_success_panel");
ads.SetRewardedReady(AdNetworks.admob, true);
var doubleButton = Gui().level_success_panel!.GetComponentsInChildren<reward_video_interface>(includeInactive: true).First();
// A video is ready again now: the button shows as it does when the panel opens with one ready.
doubleButton.Object.SetActive(true);
Run(0.2f);
Shot("8b_double_coins_offer");
doubleButton.watch_video_pressed();
Run(5.5f);
overlay.Close();
Run(0.35f);
Shot("9_coins_doubled");
Console.WriteLine($"after doubling: balance {Prefs.GetInt(PrefKeys.total_coins)} (+{Prefs.GetInt(PrefKeys.total_coins) - paid}), shown {Gui().double_coins_text!.Text}");
Run(1.5f);
Prefs.Close();
Console.WriteLine("ad log: " + Path.Combine(outDir, AdServices.AdLogFile));
