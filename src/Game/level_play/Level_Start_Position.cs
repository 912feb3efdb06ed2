using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>On the object tagged "env": the finish fireworks.</summary>
public sealed class Level_Start_Position : Behaviour
{
    public SceneObject? Fireworks;

    public void start_Fireworks() => Fireworks?.SetActive(true);
}
