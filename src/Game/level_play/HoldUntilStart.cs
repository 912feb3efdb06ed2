using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Keeps an opponent on its grid spot until the race starts: its AI driver would otherwise set off
/// as soon as it wakes. Parked (dormant) opponents are left alone.
/// </summary>
public sealed class HoldUntilStart : Behaviour
{
    protected override void OnFrame()
    {
        var car = GetComponent<AirtimeRush.Vehicles.VehicleController>();
        var driver = GetComponent<AirtimeRush.Vehicles.AiDriver>();
        if (car == null || driver == null || !car.Enabled)
        {
            Enabled = false;
            return;
        }
        if (!game_starter.is_Race_Begin)
        {
            driver.Enabled = false;
            car.HandbrakeInput = 1f;
            return;
        }
        driver.Enabled = true;
        Enabled = false;
    }
}
