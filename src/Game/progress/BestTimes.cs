using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The fastest win of each level, kept in the store. A stored time that is not a positive number (edited by
/// hand, or damaged) counts as none, so the next win replaces it.
/// </summary>
public static class BestTimes
{
    /// <summary>The level's best time in seconds, or null before its first win.</summary>
    public static float? Get(int level)
    {
        string key = PrefKeys.best_time(level);
        if (!Prefs.Has(key)) return null;
        float t = Prefs.GetFloat(key);
        return float.IsFinite(t) && t > 0f ? t : null;
    }

    /// <summary>Records a win in <paramref name="seconds"/>; returns the best time before it (null for none).</summary>
    public static float? Record(int level, float seconds)
    {
        var before = Get(level);
        if (float.IsFinite(seconds) && seconds > 0f && (before == null || seconds < before.Value))
            Prefs.SetFloat(PrefKeys.best_time(level), seconds);
        return before;
    }

    /// <summary>Whether a win in <paramref name="seconds"/> beat <paramref name="before"/>.</summary>
    public static bool IsNewBest(float seconds, float? before) => before == null || seconds < before.Value;
}
