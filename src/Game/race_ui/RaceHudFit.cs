using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>
/// Keeps the driving HUD and the on-screen driving controls out of each other's way at every window
/// shape. Both grow with the window's smaller side, but the controls stand at the window's edges and
/// the panel in the middle, so where the pedals still close in on the speed panel the panel is drawn
/// smaller, to fit between the steering controls and the pedals, or under them along the bottom edge
/// when they meet, and above them as a last resort.
/// While a panel is up (pause, revive offer, results, shop) the controls are not drawn: they do nothing
/// then, and the ad banner takes the bottom of the window.
/// </summary>
public sealed class RaceHudFit : Behaviour, IScreenOverlay
{
    /// <summary>Window pixels kept clear around the speed panel.</summary>
    public const float Gap = 8f;

    /// <summary>The speed panel is never drawn smaller than this share of its size.</summary>
    public const float SmallestScale = 0.45f;

    public Canvas? hudCanvas;
    public UiRect? dashboard;
    public TouchControls? controls;
    /// <summary>The canvas whose child panels hide the controls while one of them is up.</summary>
    public SceneObject? panels;

    private Vector2 _restingPosition;
    private Vector2 _fittedFor = new(-1, -1);
    private bool _fittedShowing;
    private ControlScheme _fittedScheme;

    // Just before the HUD canvas lays itself out, with the window's size of this very frame.
    int IScreenOverlay.Order => (hudCanvas?.SortOrder ?? 10) - 1;

    protected override void OnCreate()
    {
        if (dashboard != null) _restingPosition = dashboard.AnchoredPosition;
    }

    protected override void OnActivate()
    {
        if (!World.Overlays.Contains(this)) World.Overlays.Add(this);
    }

    protected override void OnDeactivate() => World.Overlays.Remove(this);

    protected override void OnDestroyed() => World.Overlays.Remove(this);

    void IScreenOverlay.Draw(World world, int screenWidth, int screenHeight)
    {
        if (screenWidth > 0 && screenHeight > 0) Fit(new Vector2(screenWidth, screenHeight));
    }

    // Without a window (and before the first drawn frame) the canvas keeps the size it was given.
    protected override void OnLateFrame()
    {
        ShowControls();
        if (hudCanvas != null) Fit(hudCanvas.ScreenSize);
    }

    private void ShowControls()
    {
        var canvas = controls?.Object.GetComponent<Canvas>();
        if (canvas == null || panels == null) return;
        bool panelUp = false;
        var children = panels.Transform.Children;
        for (int i = 0; i < children.Count && !panelUp; i++)
            panelUp = children[i].Object.ActiveSelf && children[i].Object.GetComponent<UiImage>() != null;
        if (canvas.Enabled == panelUp) canvas.Enabled = !panelUp;
    }

    /// <summary>Sizes and places the speed panel for a window of <paramref name="screen"/> pixels.</summary>
    public void Fit(Vector2 screen)
    {
        if (dashboard == null || hudCanvas == null || controls == null || screen.X <= 0 || screen.Y <= 0) return;
        bool showing = controls.ShowOnScreen;
        var scheme = controls.Reader.Scheme;
        if (screen == _fittedFor && showing == _fittedShowing && scheme == _fittedScheme) return;
        _fittedFor = screen;
        _fittedShowing = showing;
        _fittedScheme = scheme;

        float scale = 1f;
        var position = _restingPosition;
        if (showing)
        {
            float hud = MathF.Min(screen.X / hudCanvas.ReferenceResolution.X, screen.Y / hudCanvas.ReferenceResolution.Y);
            // The panel at its own size, in window pixels: centred, standing on its bottom edge.
            var size = dashboard.SizeDelta * hud;
            float centre = screen.X * 0.5f + _restingPosition.X * hud;
            float bottom = screen.Y + _restingPosition.Y * hud;
            float top = bottom - size.Y;
            // Room between the controls that reach the panel's height, on either side of its centre.
            float left = 0, right = screen.X;
            foreach (var region in ShownRegions(controls.Reader.Layout, scheme))
            {
                var min = region.Min(screen);
                var max = min + region.PixelSize(screen);
                if (max.Y <= top - Gap || min.Y >= bottom + Gap) continue;
                if (max.X <= centre) left = MathF.Max(left, max.X);
                else if (min.X >= centre) right = MathF.Min(right, min.X);
                else left = right = centre; // one reaches across the middle
            }
            float half = MathF.Min(centre - left, right - centre) - Gap;
            scale = Math.Clamp(half / (size.X * 0.5f), 0f, 1f);
            if (scale < SmallestScale)
            {
                // No room between them (a window taller than wide, where the controls meet): the panel
                // along the bottom edge under all of them, when it fits there at a readable size.
                float lowest = 0;
                foreach (var region in ShownRegions(controls.Reader.Layout, scheme))
                    lowest = MathF.Max(lowest, region.Min(screen).Y + region.PixelSize(screen).Y);
                scale = MathF.Min(1f, (bottom - (lowest + Gap)) / size.Y);
            }
            if (scale < SmallestScale)
            {
                // Else, at its smallest, it stands above every control under it.
                scale = SmallestScale;
                float halfWidth = size.X * scale * 0.5f + Gap, highest = bottom + Gap;
                foreach (var region in ShownRegions(controls.Reader.Layout, scheme))
                {
                    var min = region.Min(screen);
                    var max = min + region.PixelSize(screen);
                    if (max.X > centre - halfWidth && min.X < centre + halfWidth) highest = MathF.Min(highest, min.Y);
                }
                position = _restingPosition - new Vector2(0, (bottom - (highest - Gap)) / hud);
            }
        }
        dashboard.Object.Transform.LocalScale = new Vector3(scale, scale, 1f);
        dashboard.AnchoredPosition = position;
    }

    private static IEnumerable<ScreenRegion> ShownRegions(ControlLayout layout, ControlScheme scheme)
    {
        yield return layout.Gas;
        yield return layout.Brake;
        yield return layout.Nitrous;
        yield return layout.Handbrake;
        if (scheme == ControlScheme.Buttons)
        {
            yield return layout.SteerLeft;
            yield return layout.SteerRight;
        }
        else if (scheme == ControlScheme.SteeringWheel) yield return layout.Wheel;
        else if (scheme == ControlScheme.Joystick) yield return layout.Stick;
    }
}
