using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>An owned vehicle's equip button, or its "equipped" mark when it is the selected vehicle.</summary>
public sealed class equip_weapon_buttons : Behaviour
{
    public SceneObject? equip_btn_obj;
    public SceneObject? equiped_btn_obj;
    public int my_weapon_no = -1;
    public int weapon_no;
    public play_btn_Sound? playButtonSound;

    /// <summary>The showroom that commits the vehicle on display.</summary>
    public SceneObject? showroom;

    protected override void OnActivate() => Refresh();

    protected override void OnFirstFrame()
    {
        playButtonSound = World.Find(Camera.MainCameraTag)?.GetComponent<play_btn_Sound>();
        Refresh();
    }

    public void btn_equip()
    {
        showroom?.Send(nameof(weapon_selection.set_game_data_values));
        Refresh();
        playButtonSound?.Car_Select_btn();
    }

    private void Refresh()
    {
        my_weapon_no = game_data.Instance.get_ist_weapon_no();
        bool equipped = my_weapon_no == weapon_no;
        equiped_btn_obj?.SetActive(equipped);
        equip_btn_obj?.SetActive(!equipped);
    }
}
