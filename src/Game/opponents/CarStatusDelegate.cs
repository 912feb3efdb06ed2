using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Raised when a car passes waypoint marker <paramref name="wayPoint_ID"/>.</summary>
public delegate void CarStatusDelegate(int wayPoint_ID, SceneObject car);
