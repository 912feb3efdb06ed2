using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race's keeper of the consumable items: it uses one from the stored stock (never below 0) and
/// makes it happen: an air strike calls in the jets, a medic kit goes to the player's car, a grenade
/// to the item picker. After each use the HUD's item buttons get the new counts.
/// </summary>
public sealed class store_item_controller : Behaviour
{
    public SceneObject? item_picker;
    public SceneObject? player;
    public InGameGUI? gui_script;
    public int air_strike_count;
    public int medic_pack_count;
    public int grenade_count;
    public int shield_count;
    public int rocket_count;
    /// <summary>False while an air strike is under way: a second one waits for the jets to leave.</summary>
    public bool can_bombar;
    /// <summary>The air strike's jet.</summary>
    public SceneObject? jet;
    public SceneObject? gernade;

    private AirStrike? _strike;

    protected override void OnFirstFrame()
    {
        ReadCounts();
        gui_script = World.Find(Tags.ingamegui)?.GetComponent<InGameGUI>();
        PassOn();
        can_bombar = true;
        player = World.Find(Tags.Player);
        _strike = jet?.GetComponent<AirStrike>();
    }

    public void calculate_variable_values()
    {
        ReadCounts();
        PassOn();
    }

    public void bombard_enemies()
    {
        if (Prefs.GetInt(PrefKeys.air_strike_count) > 0) consume_air_strike();
    }

    /// <summary>One air strike from the stock, when there is one and no strike is under way.</summary>
    public void consume_air_strike()
    {
        _strike ??= jet?.GetComponent<AirStrike>();
        if (_strike != null && _strike.Busy) return;
        if (!CoinTransaction.TryUseOne(PrefKeys.air_strike_count)) return;
        air_strike_count = Prefs.GetInt(PrefKeys.air_strike_count);
        _strike?.Launch(Player());
        PassOn();
    }

    public void consume_grenade()
    {
        if (!CoinTransaction.TryUseOne(PrefKeys.grenade_count)) return;
        item_picker?.Send(MessageNames.Grenade);
        grenade_count = Prefs.GetInt(PrefKeys.grenade_count);
        PassOn();
    }

    public void use_medic_kit()
    {
        var p = Player();
        if (p == null) return;
        if (!CoinTransaction.TryUseOne(PrefKeys.medic_pack_count)) return;
        p.Send(MessageNames.use_medic_kit_on_player);
        medic_pack_count = Prefs.GetInt(PrefKeys.medic_pack_count);
        PassOn();
    }

    public void consume_rocket() { }

    /// <summary>The player's car as it is now: a revive brings a new one.</summary>
    private SceneObject? Player()
    {
        if (player == null || player.IsDestroyed || !player.ActiveInHierarchy) player = World.Find(Tags.Player);
        return player;
    }

    private void ReadCounts()
    {
        air_strike_count = Prefs.GetInt(PrefKeys.air_strike_count);
        medic_pack_count = Prefs.GetInt(PrefKeys.medic_pack_count);
        grenade_count = Prefs.GetInt(PrefKeys.grenade_count);
        shield_count = Prefs.GetInt(PrefKeys.shield_count);
        rocket_count = Prefs.GetInt(PrefKeys.rocket_count);
    }

    private void PassOn() => gui_script?.set_items_gui_values(air_strike_count, medic_pack_count, shield_count, rocket_count, grenade_count);
}
