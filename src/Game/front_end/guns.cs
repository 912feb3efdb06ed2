using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>One vehicle's entry in the showroom: shows its locked or its owned controls.</summary>
public sealed class guns : Behaviour
{
    public int this_weapon_no;
    public SceneObject? locked_obj;
    public SceneObject? unlocked_obj;
    public int max_upgrade_limit;
    public string weapon_string = "";

    protected override void OnCreate()
    {
        weapon_string = this_weapon_no.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string key = PrefKeys.weapons_unlocked(this_weapon_no);
        if (!Prefs.Has(key)) Prefs.SetInt(key, 0);
        // The first vehicle is the player's from the start.
        if (this_weapon_no == 1) Prefs.SetInt(key, 1);
    }

    protected override void OnActivate()
    {
        bool owned = Prefs.GetInt(PrefKeys.weapons_unlocked(this_weapon_no)) != 0;
        unlocked_obj?.SetActive(owned);
        locked_obj?.SetActive(!owned);
    }
}
