using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The car gun fitted to some player vehicles: a roof turret with twin barrels, its sight, muzzle
/// points and flash, the aiming zone in front of the car, and the bullet and rocket templates.
/// </summary>
public static class CarGun
{
    private static readonly Material Gunmetal = new("Gunmetal", new Color(0.22f, 0.23f, 0.26f));
    private static readonly Material Tracer = new("Tracer", new Color(1f, 0.85f, 0.3f), Material.UnlitShader) { Emission = new Color(1f, 0.8f, 0.25f) };
    private static readonly Material Flash = new("Muzzle Flash", new Color(1f, 0.75f, 0.2f, 0.9f), Material.UnlitShader) { Transparent = true, Emission = new Color(1f, 0.7f, 0.2f) };
    private static readonly Material RocketBody = new("Rocket", new Color(0.85f, 0.85f, 0.8f));
    private static readonly Material RocketFlame = new("Rocket Flame", new Color(1f, 0.45f, 0.1f), Material.UnlitShader) { Emission = new Color(1f, 0.4f, 0.1f) };

    // Shared by every shot: a mesh made per bullet would be uploaded to the graphics device per bullet.
    private static readonly Mesh TracerMesh = MeshBuilder.Box(new Vector3(0.07f, 0.07f, 1.4f), new Vector3(0, 0, -0.7f), "tracer");
    private static readonly Mesh RocketBodyMesh = MeshBuilder.Cylinder(0.12f, 1.1f, 10, name: "rocket body");
    private static readonly Mesh RocketFlameMesh = MeshBuilder.Box(new Vector3(0.18f, 0.18f, 0.7f), new Vector3(0, 0, -0.85f), "rocket flame");
    private static readonly Mesh FlashConeMesh = MeshBuilder.Box(new Vector3(0.35f, 0.35f, 0.7f), new Vector3(0, 0, 0.35f), "muzzle flash");
    private static readonly Mesh FlashStarMesh = MeshBuilder.Box(new Vector3(0.6f, 0.08f, 0.08f), default, "muzzle star");

    /// <summary>Sparks where a projectile meets an opponent.</summary>
    public static readonly Template HitSparks = BurstEffect.Template("Hit Sparks", new[] { new Color(1f, 0.9f, 0.4f), new Color(1f, 0.5f, 0.1f) }, 10, 0.12f, 2.5f, 0.35f);

    /// <summary>A bigger blast for rockets.</summary>
    public static readonly Template RocketBlast = BurstEffect.Template("Rocket Blast", new[] { new Color(1f, 0.6f, 0.1f), new Color(1f, 0.9f, 0.4f), new Color(0.4f, 0.4f, 0.4f) }, 24, 0.35f, 5f, 0.7f);

    /// <summary>An aimed bullet (plain guns and the bullet-stream emitter).</summary>
    public static readonly Template Bullet = new("bullet", w =>
    {
        var root = Projectile(w, "bullet");
        root.AddComponent(new enemy_bullet_mover { HitParticles = HitSparks });
        return root;
    });

    /// <summary>A bullet of a rocket-capable gun: flies along its muzzle's forward axis by itself.</summary>
    public static readonly Template ForwardBullet = new("forward bullet", w =>
    {
        var root = Projectile(w, "forward bullet");
        root.AddComponent(new forward_projectile { speed = enemy_bullet_mover.Speed, damage = 10, HitParticles = HitSparks, Reach = ProjectileReach.RoofBullet });
        return root;
    });

    public static readonly Template Rocket = new("rocket", w =>
    {
        var root = new SceneObject(w, "rocket") { Layer = WeaponLayers.Projectiles };
        var body = new SceneObject(w, "body", root) { Layer = WeaponLayers.Projectiles };
        body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        body.AddComponent(new MeshRenderer { Mesh = RocketBodyMesh, Material = RocketBody, CastShadows = false });
        var flame = new SceneObject(w, "flame", root) { Layer = WeaponLayers.Projectiles };
        flame.AddComponent(new MeshRenderer { Mesh = RocketFlameMesh, Material = RocketFlame, CastShadows = false });
        root.AddComponent(new forward_projectile { speed = 55f, damage = 35, Homing = true, HitParticles = RocketBlast, Reach = ProjectileReach.Rocket });
        return root;
    });

    /// <summary>A short flash at the muzzle that removes itself.</summary>
    public static readonly Template MuzzleFlash = new("muzzle flash", w =>
    {
        var root = new SceneObject(w, "muzzle flash");
        var cone = new SceneObject(w, "flash", root);
        cone.AddComponent(new MeshRenderer { Mesh = FlashConeMesh, Material = Flash, CastShadows = false });
        var star = new SceneObject(w, "star", root);
        star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        star.AddComponent(new MeshRenderer { Mesh = FlashStarMesh, Material = Flash, CastShadows = false });
        root.AddComponent(new timed_removal { seconds = 0.06f });
        return root;
    });

    /// <summary>
    /// A bullet with its tracer. It has no physics body: it finds the opponents it touches along its
    /// own flight (<see cref="ProjectileReach"/>), so firing adds nothing to the physics world.
    /// </summary>
    private static SceneObject Projectile(World w, string name)
    {
        var root = new SceneObject(w, name) { Layer = WeaponLayers.Projectiles };
        var tracer = new SceneObject(w, "tracer", root) { Layer = WeaponLayers.Projectiles };
        tracer.AddComponent(new MeshRenderer { Mesh = TracerMesh, Material = Tracer, CastShadows = false });
        return root;
    }

    /// <summary>
    /// Fits a roof turret to <paramref name="car"/>. <paramref name="roofHeight"/> is the roof's height
    /// above the car's origin and <paramref name="reach"/> how far ahead the aiming zone looks (bullets
    /// fly to where the opponent was, so beyond some 30 m a car driving away has left the point).
    /// </summary>
    public static enemy_weapon_controller Fit(SceneObject car, float roofHeight, bool hasRocket, float fireRate = 0.08f, float reach = 30f)
    {
        WeaponLayers.Setup();
        var w = car.World;
        var turret = Model(car, roofHeight, hasRocket);
        var barrels = turret.Transform.Find("barrels")!.Object;
        var points = new List<SceneObject?>();
        foreach (var t in barrels.Transform.Children)
            if (t.Object.Name == "muzzle point") points.Add(t.Object);
        var sight = barrels.Transform.Find("sight")!.Object;
        var muzzleOuter = barrels.Transform.Find("MuzzleOuter")!.Object;

        // "shoot" holds the recoil loop; the gun sets and clears it from its sight.
        var recoil = new AnimationClip("recoil", ClipWrap.Loop)
            .Move("barrels", (0f, new Vector3(0, 0.24f, 0.3f)), (0.04f, new Vector3(0, 0.24f, 0.18f)), (0.08f, new Vector3(0, 0.24f, 0.3f)));
        var controller = new AnimatorController("Car Gun").Bool(enemy_weapon_controller.ShootFlag);
        var idle = controller.AddState("idle");
        var firing = controller.AddState("shoot", recoil);
        controller.DefaultState = idle;
        idle.To(firing).If(enemy_weapon_controller.ShootFlag);
        firing.To(idle).IfNot(enemy_weapon_controller.ShootFlag);
        turret.AddComponent(new Animator { Controller = controller });

        var gun = turret.AddComponent(new enemy_weapon_controller
        {
            fire_rate = fireRate,
            has_rocket = hasRocket,
            raycastPoint = sight,
            bullet_pos = points.ToArray(),
            bullet_prefab = hasRocket ? ForwardBullet : Bullet,
            rocket_prefab = hasRocket ? Rocket : null,
            muzzle = MuzzleFlash,
            MuzzleOuter = muzzleOuter,
        });

        var zone = new SceneObject(w, "aiming zone", car) { Layer = WeaponLayers.Projectiles };
        zone.Transform.LocalPosition = new Vector3(0, 1f, reach / 2 + 2f);
        zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(7f, 5f, reach) });
        zone.AddComponent(new checkAI { playerWeapon = turret });
        return gun;
    }

    /// <summary>
    /// The turret as it looks, with no weapon behind it: base, housing, twin barrels (and the rocket pod),
    /// the muzzle points, the sight and the outer muzzle. The race fits its gun on this; the showroom shows it.
    /// </summary>
    public static SceneObject Model(SceneObject car, float roofHeight, bool hasRocket)
    {
        var w = car.World;
        var turret = new SceneObject(w, "gun", car) { Layer = car.Layer };
        turret.Transform.LocalPosition = new Vector3(0, roofHeight, -0.1f);
        // Tipped down a little: the sight and the level shots meet a low car some 25 m ahead.
        turret.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(2.5f, 0, 0));
        Part(turret, "base", MeshBuilder.Cylinder(0.32f, 0.16f, 14), Vector3.Zero, Quaternion.Identity);
        Part(turret, "housing", MeshBuilder.Box(new Vector3(0.5f, 0.3f, 0.7f)), new Vector3(0, 0.22f, 0), Quaternion.Identity);

        var barrels = new SceneObject(w, "barrels", turret) { Layer = car.Layer };
        barrels.Transform.LocalPosition = new Vector3(0, 0.24f, 0.3f);
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            Part(barrels, "barrel", MeshBuilder.Cylinder(0.055f, 1.1f, 10), new Vector3(x, 0, 0.55f), along);
            var p = new SceneObject(w, "muzzle point", barrels) { Layer = car.Layer };
            p.Transform.LocalPosition = new Vector3(x, 0, 1.15f);
        }
        if (hasRocket)
        {
            // A rocket pod beside the barrels.
            Part(turret, "rocket pod", MeshBuilder.Box(new Vector3(0.3f, 0.3f, 0.8f)), new Vector3(0.42f, 0.25f, 0.1f), Quaternion.Identity);
        }
        var sight = new SceneObject(w, "sight", barrels) { Layer = car.Layer };
        sight.Transform.LocalPosition = new Vector3(0, 0, 1.3f);
        var muzzleOuter = new SceneObject(w, "MuzzleOuter", barrels) { Layer = car.Layer };
        muzzleOuter.Transform.LocalPosition = new Vector3(0, 0, 1.2f);
        return turret;
    }

    private static void Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Quaternion rot)
    {
        var o = new SceneObject(parent.World, name, parent) { Layer = parent.Layer };
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = rot;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = Gunmetal });
    }
}
