using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The not-enough-coins notice of the upgrade rows. While it is up the showroom's car models are
/// hidden (they would stand in front of it); closing it brings them back and returns to the panel
/// it was given.
/// </summary>
public sealed class coins_short_notice : Behaviour
{
    public SceneObject? prev_panel;

    private SceneObject? _hiddenModels;

    public void set_prev_panel(SceneObject? panel) => prev_panel = panel;

    public void hide_models()
    {
        var models = World.Find(Tags.selection_cars);
        if (models == null) return;
        models.SetActive(false);
        _hiddenModels = models;
    }

    protected override void OnActivate() => MenuBackKeys.Register(World, Object, ok_pressed);

    public void ok_pressed()
    {
        World.Find(Camera.MainCameraTag)?.Send(MessageNames.Click);
        Object.SetActive(false);
        if (_hiddenModels is { IsDestroyed: false } m) m.SetActive(true);
        _hiddenModels = null;
        prev_panel?.SetActive(true);
    }
}
