using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Gives an opponent's AI driver the route of the level it is spawned into.</summary>
public sealed class RouteFinder : Behaviour
{
    public AiDriver? Driver;

    protected override void OnFirstFrame()
    {
        if (Driver == null || Driver.Route != null) return;
        var level = World.Find(Tags.Car_Level);
        Driver.Route = LevelBuilder.Route(level);
    }
}
