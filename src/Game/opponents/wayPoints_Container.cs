using AirtimeRush.Engine;

namespace AirtimeRush;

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
