using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The analytics components find the cross-promotion downloader, which carries the build's account code.</summary>
internal static class AnalyticsAccount
{
    public static Get_Data_From_Server? Find(World world) => Promo.FindDownloader(world);

    public static void Send(Get_Data_From_Server account, string suffix, string parameter, int value) =>
        AdServices.Analytics.Send(account.account_name_is + suffix, new Dictionary<string, int> { [parameter] = value });
}

/// <summary>Counts one ad per source and reports it, with the count before this ad.</summary>
public sealed class Ads_Count_Analytics : Behaviour
{
    public Get_Data_From_Server? server_script;

    /// <summary>Source string, stored counter and event suffix.</summary>
    public static readonly (string Source, string Key, string Suffix)[] Sources =
    {
        ("admob", PrefKeys.Admob_ad_count, "_For_Admob"),
        ("kelvo", PrefKeys.Kelvo_ad_count, "_For_Kelvo"),
        ("home", PrefKeys.Home_ad_count, "_For_Home"),
        ("reward", PrefKeys.Reward_ad_count, "_For_Reward"),
    };

    public void Push_Ad_Data(string Ad_is)
    {
        server_script ??= AnalyticsAccount.Find(World);
        if (server_script == null) return;
        foreach (var (source, key, suffix) in Sources)
        {
            if (source != Ad_is) continue;
            int count = Prefs.GetInt(key);
            AnalyticsAccount.Send(server_script, suffix, "_Ad_count", count);
            Prefs.SetInt(key, count + 1);
            return;
        }
    }
}

/// <summary>
/// The ad service's part of the counting: interstitials from the networks keyed "admob" and "kelvo"
/// count under their own key, rewarded videos from either as "reward"; other networks are not counted.
/// </summary>
public static class AdCounting
{
    public static void OnAdShown(AdKind kind, string network)
    {
        if (network != AdNetworks.admob && network != AdNetworks.kelvo) return;
        if (!World.HasCurrent) return;
        var counter = World.Current.Find(Tags.ads_obj)?.GetComponent<Ads_Count_Analytics>();
        counter?.Push_Ad_Data(kind == AdKind.Rewarded ? "reward" : network);
    }
}

/// <summary>Reports the first start of each level, in order: on the first start of level n while the stored count is n.</summary>
public sealed class level_Start_analytics : Behaviour
{
    public Get_Data_From_Server? server_script;

    protected override void OnFirstFrame()
    {
        server_script = AnalyticsAccount.Find(World);
        int level = GameManager.level_no;
        int count = Prefs.GetInt(PrefKeys.level_start_count);
        if (level <= 0)
        {
            GameManager.level_no++;
            level = GameManager.level_no;
        }
        if (count != level) return;
        if (server_script == null) return;
        AnalyticsAccount.Send(server_script, "_Level_Start", "level_number", count);
        Prefs.SetInt(PrefKeys.level_start_count, Prefs.GetInt(PrefKeys.level_start_count) + 1);
    }
}

/// <summary>Reports the completion of the furthest open level; the results screen calls it before it raises "levels_unlocked".</summary>
public sealed class level_complete_analytics : Behaviour, ILevelCompleteReport
{
    public Get_Data_From_Server? server_script;

    // One win is one completion: the panel's own check below must not report again a level the
    // results screen has just reported (a level beyond the furthest open one still passes that check).
    private bool _reported;

    public void push_level_complete_data(int level_no)
    {
        server_script ??= AnalyticsAccount.Find(World);
        if (server_script == null) return;
        AnalyticsAccount.Send(server_script, "_Level_Complete", "level_number", level_no);
        _reported = true;
    }

    protected override void OnFirstFrame()
    {
        server_script ??= AnalyticsAccount.Find(World);
        if (server_script == null || _reported) return;
        if (GameManager.level_no >= Prefs.GetInt(PrefKeys.levels_unlocked)) push_level_complete_data(GameManager.level_no);
    }
}

/// <summary>Reports a failure of one of the first five levels, with that level's stored failure count before it.</summary>
public sealed class Level_Fail_Analytics : Behaviour
{
    public Get_Data_From_Server? server_script;

    protected override void OnFirstFrame()
    {
        int level = GameManager.level_no;
        if (level > 5) return;
        server_script = AnalyticsAccount.Find(World);
        if (server_script == null) return;
        string key = PrefKeys.level_fail_count(level);
        int count = Prefs.GetInt(key);
        AdServices.Analytics.Send(server_script.account_name_is + "_Level_no_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new Dictionary<string, int> { ["_Fail_count_is"] = count });
        Prefs.SetInt(key, count + 1);
    }
}
