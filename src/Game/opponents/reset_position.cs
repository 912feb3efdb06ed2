using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Puts an object back to the pose it had when it was first switched on, at every activation.</summary>
public sealed class reset_position : Behaviour
{
    public Vector3 my_orignal_position;
    public Quaternion my_orignal_rotation = Quaternion.Identity;
    public bool once_time;

    protected override void OnActivate()
    {
        if (!once_time)
        {
            my_orignal_position = Transform.Position;
            my_orignal_rotation = Transform.LocalRotation;
            once_time = true;
        }
        Transform.Position = my_orignal_position;
        Transform.Rotation = my_orignal_rotation;
    }
}
