using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>What a key or gamepad button does in the race.</summary>
public enum GameAction
{
    SteerLeft, SteerRight, Gas, Brake, Handbrake, Nitrous, ResetCar, Pause, AirStrike, MedicKit, Grenade,
}
