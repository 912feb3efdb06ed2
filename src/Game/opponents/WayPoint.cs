using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Raised when a car passes waypoint marker <paramref name="wayPoint_ID"/>.</summary>
public delegate void CarStatusDelegate(int wayPoint_ID, SceneObject car);

/// <summary>A numbered marker that tells anyone listening which car passed it.</summary>
public sealed class WayPoint : Behaviour
{
    public int Id;

    /// <summary>Shared by every marker; nothing in the race listens by default.</summary>
    public static event CarStatusDelegate? onStatusChange
    {
        add => GameSession.Current.WayPointStatusChange += value;
        remove => GameSession.Current.WayPointStatusChange -= value;
    }

    public static void Subscribe(CarStatusDelegate handler) => onStatusChange += handler;

    public static void Unsubscribe(CarStatusDelegate handler) => onStatusChange -= handler;

    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.Object;
        if (!obj.CompareTag(Tags.car)) return;
        GameSession.Current.WayPointStatusChange?.Invoke(Id, obj);
    }
}

/// <summary>The ordered markers of a route; numbers them on its first frame.</summary>
public sealed class wayPoints_Container : Behaviour
{
    public SceneObject?[] wayPoints = Array.Empty<SceneObject?>();

    protected override void OnFirstFrame() => AssignIdsToPoints();

    /// <summary>Marker i gets Id i; the first keeps whatever Id it was given.</summary>
    public void AssignIdsToPoints()
    {
        for (int i = 1; i < wayPoints.Length; i++)
        {
            var marker = wayPoints[i]?.GetComponent<WayPoint>();
            if (marker != null) marker.Id = i;
        }
    }
}
