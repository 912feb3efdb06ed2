using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Aiming zone in front of a gun-carrying car: keeps the gun pointed at the opponent inside.</summary>
public sealed class checkAI : Behaviour
{
    public SceneObject? playerWeapon;

    private enemy_weapon_controller? _gun;

    protected override void OnTriggerStay(Collider other)
    {
        var obj = other.Object;
        if (!obj.CompareTag(Tags.AI_Car) || !Projectiles.IsRacing(obj)) return;
        _gun ??= playerWeapon?.GetComponent<enemy_weapon_controller>();
        if (_gun == null) return;
        _gun._target = obj.Transform.Position;
        _gun.shoot();
    }
}
