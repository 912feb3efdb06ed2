using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Rotator: "y" turns a fixed step per frame; "x", "z", "-x", "-z" turn by degrees per second.</summary>
public sealed class rotate : Behaviour
{
    public string rotate_along = "y";
    public float speed = 10f;

    protected override void OnFrame()
    {
        float step = speed * Clock.DeltaTime;
        switch (rotate_along)
        {
            case "y": Transform.Rotate(new Vector3(0, speed, 0)); break;
            case "x": Transform.Rotate(new Vector3(step, 0, 0)); break;
            case "z": Transform.Rotate(new Vector3(0, 0, step)); break;
            case "-x": Transform.Rotate(new Vector3(-step, 0, 0)); break;
            case "-z": Transform.Rotate(new Vector3(0, 0, -step)); break;
            default: Log.Info("please! check your cordinate for rotating for " + Name); break;
        }
    }
}
