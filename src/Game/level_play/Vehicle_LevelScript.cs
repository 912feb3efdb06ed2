using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The level definition on the root of a level template (tagged "Car_Level").</summary>
public sealed class Vehicle_LevelScript : Behaviour
{
    public Placement player_start_pos = new();
    public int env_Num;
    public int ai_CarNum;
    public Placement Level_Win_Position = new();
    public Placement ai_Car_spawnPos = new();
    public SceneObject?[] Level_Ai_Cars = Array.Empty<SceneObject?>();

    /// <summary>Wakes a dormant opponent of this level and starts it at a waypoint.</summary>
    public void Enable_Next_AI_Car(int id, int waypointNum)
    {
        if (id < 0 || id >= Level_Ai_Cars.Length || Level_Ai_Cars[id] is not { IsDestroyed: false } car) return;
        var controller = car.GetComponentInChildren<VehicleController>(includeInactive: true);
        if (controller != null) controller.Enabled = true;
        var status = car.GetComponentInChildren<CarStatus>(includeInactive: true);
        if (status != null) status.Enabled = true;
        var box = car.GetComponentInChildren<BoxCollider>(includeInactive: true);
        if (box != null) box.Enabled = true;
        var body = car.GetComponentInChildren<Rigidbody>(includeInactive: true);
        if (body != null) body.IsKinematic = false;
        var driver = car.GetComponentInChildren<AiDriver>(includeInactive: true);
        if (driver != null)
        {
            driver.Enabled = true;
            driver.CurrentWaypoint = waypointNum;
        }
        car.GetComponentInChildren<BeamController>(includeInactive: true)?.BeamIn();
    }
}

/// <summary>On an environment: spawns the finish point where the level says.</summary>
public sealed class Vehicle_ENV_Script : Behaviour
{
    public Template? End_Point;
    public Vehicle_LevelScript? Level_Script;

    protected override void OnFirstFrame()
    {
        Level_Script = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        if (Level_Script == null || End_Point == null) return;
        World.Spawn(End_Point, Level_Script.Level_Win_Position.position, Level_Script.Level_Win_Position.rotation);
    }
}

/// <summary>Fog, sky and ambient light of the level's environment.</summary>
public sealed class env_start_meta : Behaviour
{
    public Material?[] skyboxes = Array.Empty<Material?>();
    public Color[] ambient_color = Array.Empty<Color>();
    public int env_Number;

    protected override void OnFirstFrame()
    {
        var level = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        env_Number = level?.env_Num ?? 0;
        Apply(World.RenderSettings, env_Number);
    }

    /// <summary>The look of each environment (the table the levels were designed with).</summary>
    public void Apply(RenderSettings rs, int env)
    {
        switch (env)
        {
            case 1:
                Linear(rs, Color.FromBytes(150, 186, 205));
                break;
            case 2:
                rs.FogMode = FogMode.Exponential;
                rs.FogDensity = 0.01f;
                rs.FogColor = Color.FromBytes(87, 80, 67);
                break;
            case 3:
                Linear(rs, Color.FromBytes(219, 199, 207));
                break;
            case 4:
                Linear(rs, Color.FromBytes(228, 228, 238));
                break;
            default:
                rs.FogDensity = 0.006f;
                return;
        }
        if (env < skyboxes.Length) rs.Skybox = skyboxes[env];
        if (env < ambient_color.Length) rs.AmbientLight = ambient_color[env];
    }

    private static void Linear(RenderSettings rs, Color color)
    {
        rs.FogMode = FogMode.Linear;
        rs.FogStart = -7f;
        rs.FogEnd = 129f;
        rs.FogColor = color;
    }
}

/// <summary>The checkpoint marker: changes its look once the player has passed it.</summary>
public sealed class point_Checked : Behaviour
{
    public Material? checkedMaterial;
    public Material? _mat;
    public bool is_checked;

    private List<MeshRenderer>? _renderers;
    private Material[]? _checkedMaterials;

    protected override void OnFirstFrame()
    {
        _mat = Object.GetComponentInChildren<MeshRenderer>()?.Material;
        // Gathered ahead, so that passing the checkpoint at speed costs no allocation.
        _renderers = Object.GetComponentsInChildren<MeshRenderer>();
        if (checkedMaterial != null) _checkedMaterials = new[] { checkedMaterial };
    }

    public void _checked()
    {
        if (is_checked) return;
        World.Find(Tags.interactive_sound)?.Send(SoundEvents.play_CheckPoint);
        is_checked = true;
        if (checkedMaterial == null) return;
        if (_checkedMaterials == null || _checkedMaterials[0] != checkedMaterial) _checkedMaterials = new[] { checkedMaterial };
        foreach (var r in _renderers ?? Object.GetComponentsInChildren<MeshRenderer>()) r.Materials = _checkedMaterials;
    }
}

/// <summary>On the object tagged "env": the finish fireworks.</summary>
public sealed class Level_Start_Position : Behaviour
{
    public SceneObject? Fireworks;

    public void start_Fireworks() => Fireworks?.SetActive(true);
}

/// <summary>A vehicle that ends the level itself when it touches the finish or the failure zone.</summary>
public sealed class Car_Level_Fail_Complete : Behaviour
{
    public GameManager? game_manager;

    protected override void OnCreate() => game_manager = World.Find(Tags.ingamegui)?.GetComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Object.Tag;
        if (tag == Tags.win) Win();
        else if (tag == Tags.lose) Lose();
        Object.GetComponentInParent<VehicleController>()?.KillEngine();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        string tag = collision.Object.Tag;
        if (tag == Tags.win) Win();
        else if (tag == Tags.lose)
        {
            var box = Object.GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            Lose();
        }
    }

    private void Win()
    {
        if (game_manager == null) return;
        game_manager.is_game_status = true;
        World.Find(Tags.env)?.GetComponent<Level_Start_Position>()?.start_Fireworks();
        game_manager.call_game_end();
    }

    private void Lose()
    {
        if (game_manager == null) return;
        game_manager.is_game_status = false;
        game_manager.call_game_end();
    }
}

/// <summary>A goalpost zone shows the XP popup.</summary>
public sealed class goal_check : Behaviour
{
    public InGameGUI? gui_script;

    protected override void OnCreate() => gui_script ??= World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Tags.goalpost) gui_script?.Show_XP();
    }
}

/// <summary>The level timer; its remaining time is kept up to date, nothing happens at zero.</summary>
public sealed class time_controller : Behaviour
{
    public float total_time = 90f;
    public float init_time;
    public float end_time;
    public float time_change_at;
    public InGameGUI? gui_script;

    protected override void OnCreate() => gui_script ??= World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();

    protected override void OnFirstFrame()
    {
        init_time = Clock.Time;
        end_time = init_time + total_time;
        time_change_at = total_time - 1f;
    }

    protected override void OnFrame()
    {
        if (!game_starter.is_Race_Begin) return;
        total_time = end_time - Clock.Time;
        if (total_time <= time_change_at)
        {
            gui_script?.update_time_gui();
            time_change_at -= 1f;
        }
    }

    public void add_time(float time_to_add)
    {
        end_time += time_to_add;
        total_time = end_time - Clock.Time;
        gui_script?.update_time_gui();
        time_change_at = total_time - 1f;
    }
}

/// <summary>Shows its object only once enough levels are unlocked.</summary>
public sealed class level_complete_check : Behaviour
{
    public int after_which_level_enable_it = 5;

    protected override void OnActivate() => Gate();

    protected override void OnFirstFrame() => Gate();

    private void Gate()
    {
        if (after_which_level_enable_it >= Prefs.GetInt(PrefKeys.levels_unlocked)) Object.SetActive(false);
    }
}
