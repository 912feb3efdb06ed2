/*
 * Times frames of a synthetic HUD on a headless backend, then the shaping of one line of text by
 * itself. Run builds a canvas of 15 panels, each with a button, a slider and a filled image, and
 * adds 20 animated images. Its local Step moves a scripted mouse and runs one host frame. The
 * frame counter behind that script is shared by the timed and the allocation passes, so the second
 * continues the sweep where the first stopped.
 */
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush.Bench;

/// <summary>Headless UI and animation cost per frame: layout, hit testing, widget states, animators.</summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";

    public string Description => "UI input and layout of a 60-widget HUD, 20 animators, Arabic shaping";

    public void Run(string[] args)
    {
        var host = new EngineHost(new HeadlessBackend());
        var world = host.World;
        var canvas = UiBuilder.Canvas(world);
        for (int i = 0; i < 15; i++)
        {
            var panel = UiBuilder.Element(canvas.Object, "panel" + i, stretch: true).Object;
            var b = UiBuilder.Button(panel, "b" + i, "Button " + i, () => { });
            // Buttons are 70 wide at a spacing of 80, so the sweeping mouse crosses a gap of 10
            // between neighbours. The last one is placed at x = 20 + 14 * 80 = 1140.
            b.Rect!.Place(Vector2.Zero, new Vector2(20 + i * 80, 40), new Vector2(70, 40));
            var s = UiBuilder.Slider(panel, "s" + i, 0.5f, _ => { });
            s.Rect!.Place(Vector2.Zero, new Vector2(20 + i * 80, 120), new Vector2(70, 20));
            var img = UiBuilder.Image(panel, "i" + i, Color.White);
            img.Type = ImageType.Filled;
            img.FillAmount = 0.5f;
        }
        var clip = new AnimationClip("bob", ClipWrap.Loop)
            .Move("", (0, Vector3.Zero), (0.5f, new Vector3(0, 10, 0)), (1, Vector3.Zero))
            .Fade("", (0, 1f), (1, 0.5f))
            .AddEvent(0.5f, "Nobody");
        var controller = new AnimatorController().Trigger("go");
        var bob = controller.AddState("bob", clip);
        // Nothing in this method fires "go", so the transition has a condition to test but is not
        // taken.
        bob.To(controller.AddState("still")).If("go");
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject(world, "anim" + i, canvas.Object);
            o.AddComponent<UiRect>();
            o.AddComponent(new UiImage());
            o.AddComponent(new Animator { Controller = controller });
        }
        host.RunFrames(10);

        int frame = 0;
        void Step()
        {
            // Sweep the mouse across the buttons with a press now and then.
            world.Input.SetMousePosition(new Vector2(frame * 7 % 1280, 60));
            // Held for frames 0 to 2 of every 30. The mouse moves 7 units a frame, so a press can
            // begin over a button and end over the gap beside it.
            world.Input.SetMouseButton(MouseButton.Left, frame % 30 < 3);
            host.Frame();
            frame++;
        }
        var times = Measure.Samples(2000, Step, warmup: 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs outside Measure.Samples, so that only what Step itself allocates is counted.
        for (int i = 0; i < 1000; i++) Step();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000;
        Measure.Row("frame with 60 widgets + 20 animators, median ms", Measure.Median(times).ToString("0.000"));
        Measure.Row("same, 99th percentile ms", Measure.Percentile(times, 99).ToString("0.000"));
        Measure.Row("allocated bytes per frame (steady state)", perFrame.ToString());

        string sentence = "\u0645\u0631\u062D\u0628\u0627 \u0628\u0627\u0644\u0639\u0627\u0644\u0645 2026 Speed";
        var shape = Measure.Samples(20000, () => ArabicShaper.Shape(sentence), warmup: 1000);
        // Samples are in milliseconds; times 1000 gives microseconds, so 0.004 ms prints as 4.00.
        Measure.Row("ArabicShaper.Shape of a 24-character line, median µs", (Measure.Median(shape) * 1000).ToString("0.00"));
        host.Dispose();
    }
}
