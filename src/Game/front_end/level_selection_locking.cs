using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The level selection's open and locked level buttons (index = level number; 0 is never shown).</summary>
public sealed class level_selection_locking : Behaviour
{
    public SceneObject? desired_scroll_rect;
    public int mission_selected;
    public int levels_unlocked = 1;
    public SceneObject?[] unlocked_levels = Array.Empty<SceneObject?>();
    public SceneObject?[] locked_levels = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars = Array.Empty<SceneObject?>();
    public int car_num;
}
