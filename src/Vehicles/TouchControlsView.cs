using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Vehicles;

/// <summary>
/// Draws the on-screen controls of a <see cref="TouchControls"/> with UI images on its canvas: the
/// buttons and pedals of the scheme in use, lit while pressed, the steering wheel's grip marker at its
/// turn, and the stick's knob where it is pushed. The images take no clicks; the controls read the
/// pointer themselves.
/// </summary>
public sealed class TouchControlsView : Behaviour
{
    /// <summary>
    /// Made by the first MakeImages call and reused by later views, so the pixels are computed
    /// once.
    /// </summary>
    private static Texture? _disc, _ring;

    private TouchControls? _controls;
    private UiImage? _left, _right, _gas, _brake, _nitrous, _handbrake, _wheel, _wheelGrip, _stickBase, _stickKnob;
    private UiRect? _wheelGripRect, _stickKnobRect;

    /// <summary>A dark see-through fill with light labels: it reads over snow and sand as well as over the road.</summary>
    public Color IdleColor { get; set; } = new(0.05f, 0.07f, 0.12f, 0.5f);

    public Color PressedColor { get; set; } = new(1f, 0.72f, 0.1f, 0.8f);

    /// <summary>Builds the touch-control canvas: a canvas object tagged for the controls, with the controls and their images.</summary>
    public static TouchControls Build(World world, string name = "Touch Controls", int sortOrder = 5)
    {
        var canvas = UiBuilder.Canvas(world, name, sortOrder);
        // Drawn at the scale the pointer is read at (ScreenRegion.Scale).
        canvas.ScaleMode = CanvasScaleMode.ShrinkToFit;
        var obj = canvas.Object;
        var controls = obj.AddComponent(new TouchControls());
        var view = obj.AddComponent(new TouchControlsView());
        view.MakeImages(obj, controls.Reader.Layout);
        return controls;
    }

    private void MakeImages(SceneObject root, ControlLayout layout)
    {
        var disc = _disc ??= Circle("touch disc", 64, filled: true);
        var ring = _ring ??= Circle("touch ring", 128, filled: false);
        _left = Region(root, "Steer Left", layout.SteerLeft, disc, "<");
        _right = Region(root, "Steer Right", layout.SteerRight, disc, ">");
        _brake = Region(root, "Brake", layout.Brake, null, "BRAKE");
        _gas = Region(root, "Gas", layout.Gas, null, "GAS");
        _nitrous = Region(root, "Nitrous", layout.Nitrous, disc, "NOS");
        _handbrake = Region(root, "Handbrake", layout.Handbrake, disc, "HB");
        _wheel = Region(root, "Wheel", layout.Wheel, ring, "");
        // A child of the wheel with zero anchor and offset, so OnLateFrame places it in the
        // wheel's own coordinates. The 23 used there is half of this 46; change them together.
        _wheelGrip = Region(_wheel.Object, "Wheel Grip", new ScreenRegion(Vector2.Zero, Vector2.Zero, new Vector2(46, 46)), disc, "");
        _wheelGripRect = _wheelGrip.Object.GetComponent<UiRect>();
        _stickBase = Region(root, "Stick", layout.Stick, ring, "");
        _stickKnob = Region(_stickBase.Object, "Stick Knob", new ScreenRegion(Vector2.Zero, Vector2.Zero, new Vector2(90, 90)), disc, "");
        _stickKnobRect = _stickKnob.Object.GetComponent<UiRect>();
    }

    private UiImage Region(SceneObject parent, string name, ScreenRegion region, Texture? texture, string label)
    {
        var img = UiBuilder.Image(parent, name, IdleColor, texture != null ? new Sprite(texture) : null);
        img.RaycastTarget = false;
        var r = img.Object.GetComponent<UiRect>()!;
        r.AnchorMin = r.AnchorMax = region.Anchor;
        r.Pivot = Vector2.Zero;
        r.AnchoredPosition = region.Offset;
        r.SizeDelta = region.Size;
        if (label.Length > 0)
        {
            var t = UiBuilder.Text(img.Object, "Label", label, 22);
            t.Rect!.Stretch();
            t.Color = new Color(1, 1, 1, 0.92f);
            t.OutlineWidth = 1f;
        }
        return img;
    }

    protected override void OnCreate() => _controls = GetComponent<TouchControls>();

    protected override void OnLateFrame()
    {
        var c = _controls;
        // MakeImages sets all the image fields together, so a non-null _left vouches for the
        // others and for the null-forgiving uses below.
        if (c == null || _left == null) return;
        var scheme = c.Reader.Scheme;
        var pressed = c.Reader.PointerInput;
        var layout = c.Reader.Layout;

        bool on = c.ShowOnScreen;
        Show(_left, on && scheme == ControlScheme.Buttons, c.Reader.SteerLeftPressed);
        Show(_right!, on && scheme == ControlScheme.Buttons, c.Reader.SteerRightPressed);
        // Pedal values are amounts, so a pedal lights only above half travel.
        Show(_gas!, on, pressed.Gas > 0.5f);
        Show(_brake!, on, pressed.Brake > 0.5f);
        Show(_nitrous!, on, pressed.Nitrous);
        Show(_handbrake!, on, pressed.Handbrake);
        // The grip and the stick's knob need no Show call: they are children of these two images
        // and vanish with them.
        Show(_wheel!, on && scheme == ControlScheme.SteeringWheel, false);
        Show(_stickBase!, on && scheme == ControlScheme.Joystick, false);

        if (_wheelGripRect != null)
        {
            // The grip sits on the rim, at the top when straight, turned with the wheel.
            float a = (c.Reader.WheelAngle - 90f) * MathUtil.Deg2Rad;
            // Inset by half the marker so it stays inside the wheel image. For a width of 200, r
            // is 77; at a wheel angle of 90 the marker spans x from 154 to 200.
            float r = layout.Wheel.Size.X * 0.5f - 23f;
            var centre = layout.Wheel.Size * 0.5f;
            _wheelGripRect.AnchoredPosition = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r - new Vector2(23, 23);
            _wheelGrip!.Color = MathF.Abs(c.Reader.WheelAngle) > 1f ? PressedColor : IdleColor;
        }
        if (_stickKnobRect != null)
        {
            var centre = layout.Stick.Size * 0.5f;
            // The 45 is half the knob's size of 90. A stick value of length 1 puts the knob's
            // centre on the ring's edge, so half of it hangs outside.
            _stickKnobRect.AnchoredPosition = centre + c.Reader.StickValue * (layout.Stick.Size.X * 0.5f) - new Vector2(45, 45);
            _stickKnob!.Color = c.Reader.StickValue != Vector2.Zero ? PressedColor : IdleColor;
        }
    }

    private void Show(UiImage img, bool visible, bool isPressed)
    {
        // The active state is touched only when it changes, while the colour is written on every
        // call.
        if (img.Object.ActiveSelf != visible) img.Object.SetActive(visible);
        img.Color = isPressed ? PressedColor : IdleColor;
    }

    /// <summary>
    /// The pixels are white with the shape held in alpha alone, so the image's colour decides the
    /// tint.
    /// </summary>
    private static Texture Circle(string name, int size, bool filled)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance is measured from the pixel's centre, which keeps the circle symmetrical.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
            // Soft edges, one pixel wide; a ring is a tenth of the radius thick.
            float outer = MathUtil.Clamp01(r - d);
            // For the ring of size 128, alpha climbs from 0 at distance 56.32 to full at 57.32,
            // holds to 63 and falls to 0 at 64.
            float a = filled ? outer : outer * MathUtil.Clamp01(d - (r - size * 0.06f));
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255);
        }
        return new Texture(name, size, size, px) { Repeat = false };
    }
}
