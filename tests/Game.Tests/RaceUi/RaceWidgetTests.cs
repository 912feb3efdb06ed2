/*
 * Checks two race widgets on real race levels by placing the cars by hand instead of racing them.
 * Race loads a level and starts the engine; a test then sets transforms and velocities, runs
 * frames so the widgets can react, and reads the panel or the texts. The language test does the
 * same setup itself, because its setting has to be stored before the level loads.
 */
using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush.Game.Tests.RaceUi;

/// <summary>The race widgets follow the race: the wrong-way panel and the position against the opponent.</summary>
public class RaceWidgetTests
{
    /// <summary>
    /// Player_Car is read only after start_Engine and two frames. The fixture is handed over
    /// undisposed, so the calling test owns it and has to dispose it.
    /// </summary>
    private static (GameFixture f, VehicleController car, InGameGUI gui, game_starter starter) Race(int level)
    {
        var f = new GameFixture(frame: 1f / 30f);
        f.LoadRace(level);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        starter.start_Engine();
        f.Frames(2);
        var car = starter.Player_Car!.GetComponentInChildren<VehicleController>()!;
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        return (f, car, gui, starter);
    }

    [Fact]
    public void Driving_against_the_route_shows_the_wrong_way_panel_and_turning_round_hides_it()
    {
        var (f, car, gui, _) = Race(1);
        using var _f = f;
        var panel = gui.Wrong_Direction_Panel!;
        // Down the first straight the right way: no panel.
        car.Transform.Position = new Vector3(0, 0.6f, 20);
        // The velocity is written again before each frame, so nothing in the simulation can slow
        // or turn the car meanwhile. At 30 frames a second, 45 frames are 1.5 seconds, or about 30
        // units at speed 20.
        for (int i = 0; i < 45; i++) { car.Body!.Velocity = new Vector3(0, 0, 20); f.Frames(1); }
        Assert.False(panel.ActiveSelf);
        // Turned round and driving back toward the start.
        car.Transform.Position = new Vector3(0, 0.6f, 130);
        // Half a turn about the vertical axis, so that the car faces the way it moves, toward
        // smaller z.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        for (int i = 0; i < 45; i++) { car.Body!.Velocity = new Vector3(0, 0, -20); f.Frames(1); }
        Assert.True(panel.ActiveSelf);
        car.Transform.Rotation = Quaternion.Identity;
        for (int i = 0; i < 45; i++) { car.Body!.Velocity = new Vector3(0, 0, 20); f.Frames(1); }
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_position_reads_first_ahead_of_the_opponent_and_second_behind_it()
    {
        var (f, car, gui, starter) = Race(3);
        using var _f = f;
        var opponent = starter.AI_car!;
        var binder = f.World.FindComponent<RaceWidgetBinder>()!;
        // The route runs toward larger z here, so 60 against 20 puts the player ahead. Position
        // counts from zero: 0 reads 1ST and 1 reads 2ND.
        car.Transform.Position = new Vector3(0, 0.6f, 60);
        opponent.Transform.Position = new Vector3(-5, 0.6f, 20);
        f.Seconds(0.5f);
        Assert.Equal(0, binder.Position);
        Assert.Equal("1ST", binder.positionText!.Text);
        Assert.Equal("1ST", gui.victory_Position!.Text);
        opponent.Transform.Position = new Vector3(-5, 0.6f, 110);
        f.Seconds(0.5f);
        Assert.Equal(1, binder.Position);
        Assert.Equal("2ND", gui.fail_Position!.Text);
    }

    [Theory]
    [InlineData(3)] // German
    [InlineData(5)] // Arabic
    public void The_position_on_the_hud_is_in_the_players_language_as_on_the_result_panels(int language)
    {
        // Race cannot be used here, as it creates the fixture and loads the level in one go,
        // leaving no moment to store the language in between.
        var f = new GameFixture(frame: 1f / 30f);
        using var _f = f;
        Prefs.SetInt(PrefKeys.language_selected, language);
        f.LoadRace(3);
        var starter = f.World.Find(Tags.gamestarter)!.GetComponent<game_starter>()!;
        starter.start_Engine();
        f.Frames(2);
        var car = starter.Player_Car!.GetComponentInChildren<VehicleController>()!;
        var gui = f.World.Find(Tags.ingamegui)!.GetComponent<InGameGUI>()!;
        var binder = f.World.FindComponent<RaceWidgetBinder>()!;
        car.Transform.Position = new Vector3(0, 0.6f, 20);
        starter.AI_car!.Transform.Position = new Vector3(-5, 0.6f, 110);
        f.Seconds(0.5f);
        Assert.Equal(1, binder.Position);
        string second = Language_Changer_Manager.Text("2ND");
        // Without this check an untranslated 2ND would satisfy the two comparisons below.
        Assert.NotEqual("2ND", second);
        Assert.Equal(second, gui.victory_Position!.Text);
        Assert.Equal(second, binder.positionText!.Text);
    }
}
