namespace AirtimeRush.Vehicles;

/// <summary>
/// When the nitrous boost may run. The boost is offered while the reserve is above
/// <see cref="MinimumReserve"/> and the throttle is at least half open; a reserve that has run down to
/// the minimum is refilled to <see cref="FullReserve"/> as soon as the driver lets go of the nitrous.
/// </summary>
public static class NitrousRules
{
    public const float MinimumReserve = 5f;
    public const float FullReserve = 100f;
    public const float MinimumThrottle = 0.5f;

    /// <summary>
    /// Advances the reserve by one frame and says whether the boost runs in it.
    /// <paramref name="consumptionPerSecond"/> is taken from the reserve while boosting (0 keeps it as a gauge).
    /// </summary>
    public static bool Update(ref float reserve, float throttle, bool nitrousHeld, bool engineRunning, float consumptionPerSecond, float dt)
    {
        bool boost = nitrousHeld && engineRunning && throttle >= MinimumThrottle && reserve > MinimumReserve;
        if (boost)
        {
            if (consumptionPerSecond > 0 && dt > 0) reserve = MathF.Max(0f, reserve - consumptionPerSecond * dt);
        }
        else if (!nitrousHeld && reserve <= MinimumReserve)
        {
            reserve = FullReserve;
        }
        return boost;
    }
}
