using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The run-wide holder of the selected vehicle and its upgrade levels. Reads and writes go
/// straight to the preference store.
/// </summary>
public sealed class game_data : Behaviour
{
    public int ist_clip_size = 1;
    public int ist_damage = 1;
    public int zoom = 1;

    /// <summary>Set when a race ends; cleared by the main menu and the race's leaving buttons.</summary>
    public static bool is_game_end { get => GameSession.Current.IsGameEnd; set => GameSession.Current.IsGameEnd = value; }

    /// <summary>The one instance: adopted from the loaded scenes, or made and kept across scene loads.</summary>
    public static game_data Instance
    {
        get
        {
            var session = GameSession.Current;
            if (session.GameData is { IsDestroyed: false } held) return held;
            session.GameData = null;
            var world = World.Current;
            var found = world.FindAllComponents<game_data>(includeInactive: true);
            if (found.Count == 1)
            {
                var adopted = session.GameData = found[0];
                adopted.Object.Name = "game_data";
                return adopted;
            }
            if (found.Count > 1)
            {
                Log.Error("You have more than one " + nameof(game_data) + " in the scene. You only need 1, it's a singleton!");
                foreach (var g in found) world.Destroy(g.Object);
            }
            var obj = new SceneObject(world, "game_data");
            var made = session.GameData = obj.AddComponent<game_data>();
            obj.DontDestroyOnLoad();
            world.Wake(obj);
            return made;
        }
    }

    public int get_ist_weapon_no()
    {
        if (!Prefs.Has(PrefKeys.weapon_sel_1)) Prefs.SetInt(PrefKeys.weapon_sel_1, 1);
        return Prefs.GetInt(PrefKeys.weapon_sel_1);
    }

    public void set_ist_weapon_no(int weapon_number) => Prefs.SetInt(PrefKeys.weapon_sel_1, weapon_number);

    public int get_ist_clipsize() => StatLevel(PrefKeys.stat_clipsize);

    public int get_ist_damage() => StatLevel(PrefKeys.stat_damage);

    public int get_ist_Nos() => StatLevel(PrefKeys.stat_nos);

    private int StatLevel(string stat)
    {
        string key = PrefKeys.weapon_stat(get_ist_weapon_no(), stat);
        return Prefs.Has(key) ? Prefs.GetInt(key) : 1;
    }

    protected override void OnDestroyed()
    {
        var session = GameSession.Current;
        if (session.GameData == this) session.GameData = null;
    }
}
