using System.Globalization;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// The free drive's own keys and read-out: Esc, P (or the pause binding) and the gamepad's Start pause
/// and resume (losing the window's focus or the gamepad in use pauses too), the reset key puts the car
/// back on its wheels, and the pause card leads back to the showroom.
/// </summary>
public sealed class FreeDriveControls : Behaviour
{
    public int vehicle = 1;
    public VehicleController? car;
    public UiText? speed_text;
    public SceneObject? pause_canvas;
    public SceneObject? loading_panel;

    private int _shown = -1;
    private bool _leaving;

    public bool Paused => pause_canvas is { ActiveSelf: true };

    protected override void OnFirstFrame()
    {
        // The race's tuning hook, when a race has installed it, tunes every new car as the selected
        // vehicle: this one is the vehicle on trial, with its own upgrades.
        if (car != null)
        {
            PlayerCarTuning.Apply(car, vehicle);
            car.StartEngine();
        }
    }

    protected override void OnFrame()
    {
        if (_leaving) return;
        var input = World.Input;
        if (input.WasPressed(Key.Escape) || KeyBindings.WasPressed(input, GameAction.Pause))
        {
            if (Paused) resume_pressed();
            else pause_pressed();
            return;
        }
        // Another window in front, or a gamepad in use dropping out, pauses as the pause key does.
        if (!Paused && (!input.WindowFocused || input.GamepadLost)) { pause_pressed(); return; }
        // The gamepad's B goes back from the pause card, as it does from a menu panel.
        if (Paused && input.WasPressed(PadButton.B)) { resume_pressed(); return; }
        if (!Paused && KeyBindings.WasPressed(input, GameAction.ResetCar)) reset_pressed();
        if (speed_text == null || car == null) return;
        // Only a changed figure makes a new string.
        int kmh = (int)MathF.Round(MathF.Abs(car.Speed));
        if (kmh == _shown) return;
        _shown = kmh;
        speed_text.Text = kmh.ToString(CultureInfo.InvariantCulture);
    }

    public void pause_pressed()
    {
        pause_canvas?.SetActive(true);
        Clock.SetTimeScale(0f);
        CarSounds(false);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    public void resume_pressed()
    {
        pause_canvas?.SetActive(false);
        Clock.SetTimeScale(1f);
        CarSounds(true);
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    // The engine and skid loops would go on behind the pause card: their holder is switched off while
    // the drive is paused, as the race's pause does with its cars.
    private void CarSounds(bool on)
    {
        if (car == null || car.IsDestroyed) return;
        var holder = car.Transform.Find(VehicleController.AudioHolderName)?.Object;
        if (holder != null && !holder.IsDestroyed) holder.SetActive(on);
    }

    public void reset_pressed()
    {
        if (car != null && !car.IsDestroyed) car.ResetCar(car.Transform.Rotation);
        if (Paused) resume_pressed();
    }

    /// <summary>Back to the main menu, which opens on the showroom.</summary>
    public void showroom_pressed()
    {
        if (_leaving) return;
        _leaving = true;
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Back));
        GameSession.Current.ReturnToShowroom = true;
        pause_canvas?.SetActive(false);
        Clock.SetTimeScale(1f);
        if (loading_panel == null)
        {
            World.Scenes.Load(SceneNames.main_menu);
            return;
        }
        loading_panel.SetActive(true);
        loading_panel.Send(nameof(loading_text.start_loading), SceneNames.main_menu);
    }
}
