using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Drives the race widgets from the race itself: the wrong-way panel while the player's car runs against
/// the level's route, and the race position ("1ST", "2ND") against the active opponent, by how far each
/// car has come along the route. Looked at a few times a second.
/// </summary>
public sealed class RaceWidgetBinder : Behaviour
{
    public InGameGUI? gui;

    /// <summary>The HUD text that shows the position during the race (the result panels get it too).</summary>
    public UiText? positionText;

    /// <summary>Seconds of driving against the route before the panel shows, and with it before it goes.</summary>
    public float WrongWayDelay = 0.8f;

    public float CheckInterval = 0.1f;

    private WaypointRoute? _route;
    // Filled afresh at every check: a new list there would be garbage several times a second.
    private readonly List<SceneObject> _cars = new();
    private float _nextCheck, _against, _along;
    private bool _wrongShown;
    private int _position = -1;

    public bool WrongWayShown => _wrongShown;

    /// <summary>0 ahead of the opponent, 1 behind it, -1 with no opponent on the track.</summary>
    public int Position => _position;

    protected override void OnFrame()
    {
        if (gui == null || !game_starter.is_Race_Begin || gui.timer_Stopped) return;
        if (Clock.Time < _nextCheck) return;
        float dt = CheckInterval + (Clock.Time - _nextCheck);
        _nextCheck = Clock.Time + CheckInterval;

        _route ??= World.Find(Tags.Car_Level)?.Transform.FindDeep(LevelBuilder.RouteName)?.Object.GetComponent<WaypointRoute>();
        var car = PlayerCar.Current(World);
        if (_route == null || _route.Count < 2 || car == null || car.Body == null) return;

        float mine = RouteMath.Progress(_route, car.Transform.Position, out var dir);
        var v = car.Body.Velocity;
        var flat = new Vector3(v.X, 0, v.Z);
        float speed = flat.Length();
        bool against = speed > 5f && Vector3.Dot(flat, dir) < -0.3f * speed;
        bool with = speed > 2f && Vector3.Dot(flat, dir) > 0.3f * speed;
        _against = against ? _against + dt : 0f;
        _along = with ? _along + dt : 0f;
        if (!_wrongShown && _against >= WrongWayDelay)
        {
            _wrongShown = true;
            gui.Enable_WrongDirectionPanel();
        }
        else if (_wrongShown && _along >= WrongWayDelay * 0.5f)
        {
            _wrongShown = false;
            gui.Disable_WrongDirectionPanel();
        }

        int pos = -1;
        var opponent = ActiveOpponent();
        if (opponent != null) pos = RouteMath.Progress(_route, opponent.Transform.Position, out _) > mine ? 1 : 0;
        if (pos == _position) return;
        _position = pos;
        if (pos >= 0) gui.Set_Position_In_Victory(pos);
        if (positionText != null) positionText.Object.Transform.Parent?.Object.SetActive(pos >= 0);
        if (positionText != null && pos >= 0) positionText.Text = Language_Changer_Manager.Text(pos == 0 ? "1ST" : "2ND");
    }

    private SceneObject? ActiveOpponent()
    {
        World.FindAll(Tags.car, _cars);
        SceneObject? found = null;
        for (int i = 0; i < _cars.Count && found == null; i++)
        {
            var s = _cars[i].GetComponentInChildren<CarStatus>();
            if (s != null && s.Enabled && s.Is_AiCar) found = _cars[i];
        }
        // Nothing of the race is held between checks.
        _cars.Clear();
        return found;
    }
}
