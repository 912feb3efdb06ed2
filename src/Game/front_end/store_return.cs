using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The store's way back: it returns to the panel it was opened from.</summary>
public sealed class store_return : Behaviour
{
    public SceneObject? prev_panel;

    public void set_prev_panel(SceneObject panel) => prev_panel = panel;

    public void close_pressed()
    {
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Back));
        Object.SetActive(false);
        prev_panel?.SetActive(true);
    }
}
