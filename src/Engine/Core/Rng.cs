namespace AirtimeRush.Engine;

/// <summary>
/// The one random source of the game. Seed it in a test to fix every draw. Each thread has its own
/// sequence (the game runs on one), so tests running side by side do not draw from each other's.
/// Ranges follow the usual game-engine convention: integer ranges exclude the maximum,
/// float ranges include both ends.
/// </summary>
public static class Rng
{
    [ThreadStatic] private static System.Random? _threadRandom;

    private static System.Random _random => _threadRandom ??= new System.Random();

    public static void Seed(int seed) => _threadRandom = new System.Random(seed);

    /// <summary>A whole number in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A number in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A number in [0, 1).</summary>
    public static float Value() => (float)_random.NextDouble();
}
