namespace AirtimeRush.Engine;

/// <summary>
/// The one random source of the game: the current session's. <see cref="Seed"/> fixes the draws of
/// the calling thread instead (tests running side by side do not draw from each other's) until a new
/// session begins on it. Ranges follow the usual game-engine convention: integer ranges exclude the
/// maximum, float ranges include both ends.
/// </summary>
public static class Rng
{
    [ThreadStatic] private static System.Random? _threadRandom;

    private static System.Random Random => _threadRandom ?? Session.Current.Random;

    /// <summary>Gives the calling thread its own sequence with this seed.</summary>
    public static void Seed(int seed) => _threadRandom = new System.Random(seed);

    /// <summary>Drops the calling thread's own sequence: draws come from the current session again.</summary>
    internal static void UseSession() => _threadRandom = null;

    /// <summary>A whole number in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Random.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A number in [0, 1).</summary>
    public static float Value() => (float)Random.NextDouble();
}
