using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race scene's interface controller: clock, controls, pause, results, rewards, popups and the
/// revive offer. It sits on the object tagged "ingamegui" next to <see cref="GameManager"/>.
/// </summary>
public sealed class InGameGUI : Behaviour
{
    public const string GoodAirTime = "GOOD AIR TIME";
    public const string LongAirTime = "LONG AIR TIME";
    public const string InsaneAirTime = "INSANE AIR TIME";

    // Scene references
    public SceneObject?[] objs_to_disable = Array.Empty<SceneObject?>();
    public SceneObject? level_success_panel;
    public SceneObject? level_fail_panel;
    public SceneObject? pause_panel;
    public SceneObject? AirTime_Panel;
    public UiText? AirTime_points;
    public UiText? AirTime_StatusText;
    public SceneObject? XP_Panel;
    public UiText? XP_points;
    public SceneObject? get_A_Life;
    public SceneObject? video_LifeContent;
    public SceneObject? buy_LifeContent;
    public UiImage? life_Content;

    // State
    public bool is_game_ended;
    public bool game_status;
    public int level_no;
    public int airTimePoints;
    public float waitTime_For_Paid_Life = 5f;
    public bool once_new_Life;
    public bool timer_Stopped;

    public static bool is_Waiting;

    private Routine? _xpHide;

    protected override void OnFirstFrame()
    {
        is_Waiting = false;
        level_no = GameManager.level_no;
        disable_para_objs();
    }

    protected override void OnFrame()
    {
        if (timer_Stopped) return;
        ReviveCountdown();
    }

    public void enable_para_objs()
    {
        foreach (var o in objs_to_disable) o?.SetActive(true);
    }

    public void disable_para_objs()
    {
        foreach (var o in objs_to_disable) o?.SetActive(false);
    }

    public void update_time_gui() { }

    // ---- result ----

    public void game_is_ended(bool status)
    {
        game_data.is_game_end = true;
        if (is_game_ended) return;
        is_game_ended = true;
        game_status = status;
        calculate_scores();
    }

    public void calculate_scores()
    {
        Clock.TimeScale = 1f;
        timer_Stopped = true;
        if (game_status)
        {
            pause_panel?.SetActive(false);
            level_success_panel?.SetActive(true);
        }
        else
        {
            Clock.TimeScale = 0f;
            pause_panel?.SetActive(false);
            level_fail_panel?.SetActive(true);
        }
    }

    // ---- popups ----

    public void Show_AirTime()
    {
        airTimePoints = Rng.Range(100, 250);
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        AirTime_Panel?.SetActive(true);
    }

    public void Update_AirTime(int addition)
    {
        airTimePoints += addition;
        if (AirTime_points != null) AirTime_points.Text = Num(airTimePoints);
        AirTime_Panel?.GetComponentInChildren<Animator>()?.SetTrigger("addition");
        string? grade = Grade(airTimePoints);
        if (grade != null && AirTime_StatusText != null) AirTime_StatusText.Text = grade;
    }

    /// <summary>The grade text for an air-time total; null leaves the text as it was.</summary>
    public static string? Grade(int points) => points switch
    {
        >= 1000 => InsaneAirTime,
        >= 750 => LongAirTime,
        >= 450 => GoodAirTime,
        _ => null,
    };

    public void Disable_AirTime()
    {
        airTimePoints = 0;
        AirTime_Panel?.SetActive(false);
    }

    public void Show_XP()
    {
        if (XP_points != null) XP_points.Text = Num(Rng.Range(10, 25));
        XP_Panel?.SetActive(true);
        if (game_data.is_game_end) return;
        StopRoutine(_xpHide);
        _xpHide = StartRoutine(HideXp());
    }

    private IEnumerator HideXp()
    {
        yield return Wait.Seconds(2f);
        XP_Panel?.SetActive(false);
    }

    // ---- revive offer ----

    public void get_Paid_Life()
    {
        foreach (var car in World.FindAll(Tags.car)) car.Destroy();
        AirTime_Panel?.SetActive(false);
        get_A_Life?.SetActive(true);
        show_LifePanel(false);
        is_Waiting = true;
        once_new_Life = false;
    }

    private void ReviveCountdown()
    {
        if (!is_Waiting || life_Content == null) return;
        life_Content.FillAmount = Math.Max(0f, life_Content.FillAmount - Clock.DeltaTime / waitTime_For_Paid_Life);
        if (life_Content.FillAmount == 0f && !once_new_Life)
        {
            once_new_Life = true;
            is_Waiting = false;
            get_A_Life?.SetActive(false);
            var gm = GetComponent<GameManager>();
            if (gm != null)
            {
                gm.is_game_status = false;
                gm.call_game_end();
            }
        }
    }

    public void show_LifePanel(bool _isVideoAvail)
    {
        video_LifeContent?.SetActive(_isVideoAvail);
        buy_LifeContent?.SetActive(!_isVideoAvail);
    }

    public void Give_The_Life(bool temp)
    {
        if (temp)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            if (life_Content != null) life_Content.FillAmount = 1f;
            World.Find(Tags.gamestarter)?.Send("revive_OnCheckPoint");
            return;
        }
        int balance = Prefs.GetInt(PrefKeys.total_coins);
        if (balance >= 200)
        {
            get_A_Life?.SetActive(false);
            is_Waiting = false;
            World.Find(Tags.gamestarter)?.Send("revive_OnCheckPoint");
            Prefs.SetInt(PrefKeys.total_coins, balance - 200);
            if (life_Content != null) life_Content.FillAmount = 1f;
        }
        else is_Waiting = false;
    }

    private static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
