using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Puts a panel that opens over others at the front of the menu's back key (Escape, the gamepad's B).</summary>
public static class MenuBackKeys
{
    public static void Register(World world, SceneObject panel, Action back)
    {
        var keys = world.FindComponent<menu_back_key>();
        if (keys == null) return;
        foreach (var (p, _) in keys.panels) if (p == panel) return;
        keys.panels.Insert(0, (panel, back));
    }
}
