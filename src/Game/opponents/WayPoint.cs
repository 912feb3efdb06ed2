using AirtimeRush.Engine;

namespace AirtimeRush;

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
