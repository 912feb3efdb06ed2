namespace AirtimeRush.Engine;

/// <summary>
/// The one random source of the game (the current session's). Seed it in a test to fix every draw.
/// Ranges follow the usual game-engine convention: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    private static System.Random Random => Session.Current.Random;

    /// <summary>Gives the current session a new random source with this seed.</summary>
    public static void Seed(int seed) => Session.Current.Random = new System.Random(seed);

    /// <summary>A whole number in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Random.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A number in [0, 1).</summary>
    public static float Value() => (float)Random.NextDouble();
}
