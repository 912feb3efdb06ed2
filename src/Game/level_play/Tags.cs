/*
 * Gathers the text constants by which scene objects, trigger zones and scenes are looked up, so
 * that code names a constant instead of repeating a string. Some tags are aliases of constants in
 * TouchControls, VehicleController and Camera, and a change there carries through to here. The
 * values have to match the tags set on the objects, since a misspelt one is still a valid string
 * and the compiler cannot catch it.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Tags of scene objects and trigger zones, spelled as the scenes use them: the one list. The tags the
/// engine and the vehicle package also use are theirs, taken from there.
/// </summary>
public static class Tags
{
    public const string gamestarter = "gamestarter";
    public const string ingamegui = TouchControls.DefaultInterfaceTag;
    public const string Car_Level = "Car_Level";
    /// <summary>
    /// Not unique to the player: parked opponents carry it too, so a search for the player's car
    /// must also check CarStatus.Is_AiCar.
    /// </summary>
    public const string car = "car";
    public const string AI_Car = "AI_Car";
    public const string checkPoint = "checkPoint";
    public const string env = "env";
    public const string Pilo_Canvas = TouchControls.DefaultCanvasTag;
    /// <summary>
    /// Sits on an object at or below the car's controller; PlayerCar finds it and then looks up
    /// through the parents.
    /// </summary>
    public const string Player = "Player";
    public const string player_fly = "player_fly";
    public const string interactive_sound = "interactive_sound";
    public const string ingame_music = "ingame_music";
    public const string Objects_Collector = VehicleController.CollectorTag;
    public const string All_Audio_Sources = VehicleController.AudioHolderTag;
    public const string enemy_soldier = "enemy_soldier";
    public const string ads_obj = "ads_obj";
    public const string custom_banner_timer = "custom_banner_timer";
    public const string custom_banner = "custom_banner";
    public const string store = "store";
    public const string characters = "characters";
    public const string selection_cars = "selection_cars";
    public const string MainCamera = Camera.MainCameraTag;

    // Trigger zones
    public const string win = "win";
    public const string lose = "lose";
    public const string XP = "XP";
    public const string ramp = "ramp";
    public const string time1 = "time1";
    public const string time2 = "time2";
    public const string Ground = "Ground";
    public const string goalpost = "goalpost";
    public const string playerFront = "playerFront";
    public const string playerBack = "playerBack";
}

/// <summary>Names of the scenes.</summary>
public static class SceneNames
{
    public const string boot = "boot";
    public const string main_menu = "main_menu";
    /// <summary>
    /// Text, not a number, although it is a digit.
    /// </summary>
    public const string race = "2";
    public const string character_showroom = "1";
}

