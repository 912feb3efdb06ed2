/*
 * Runs an engine host on a headless backend with one canvas, so that UI tests can script input and
 * step frames by hand. The mouse, key and pad helpers write into World.Input first and then run a
 * frame, in which the UI can react. The font is static and shared between fixtures, while each
 * fixture owns its host and releases it in Dispose.
 */
using System.Numerics;

namespace AirtimeRush.Engine.Tests.UI;

/// <summary>A headless host with one canvas, and helpers to press and drag the scripted mouse.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Host = new EngineHost(new HeadlessBackend());
        Canvas = UiBuilder.Canvas(World);
        Canvas.ScreenSize = new Vector2(width, height);
    }

    public EngineHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public SceneObject Root => Canvas.Object;

    public Input Input => World.Input;

    public static string FontPath
    {
        get
        {
            // Climbs from the folder of the test binaries until a parent holds the font, so the
            // depth of the build output does not matter. Parent is null at the root, which ends
            // the loop and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var p = Path.Combine(dir.FullName, "src", "Game", "content", "fonts", "DejaVuSans.ttf");
                if (File.Exists(p)) return p;
            }
            throw new FileNotFoundException("DejaVuSans.ttf not found above " + AppContext.BaseDirectory);
        }
    }

    private static UiFont? _font;

    /// <summary>
    /// Loaded on first use and then kept; if loading throws, the field stays null and the next
    /// access tries again.
    /// </summary>
    public static UiFont Font => _font ??= UiFont.Load(FontPath, 24, 48, 96) ?? throw new InvalidOperationException("font did not load");

    /// <summary>A button of a given size at a position (top-left anchored, reference pixels).</summary>
    public UiButton Button(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Action onClick)
    {
        // The name doubles as the button's label.
        var b = UiBuilder.Button(parent, name, name, onClick);
        b.Rect!.Place(Vector2.Zero, topLeft, size);
        return b;
    }

    public void Frame(int n = 1) => Host.RunFrames(n);

    public void MoveMouse(Vector2 p)
    {
        Input.SetMousePosition(p);
        Frame();
    }

    public void Press(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButton(MouseButton.Left, true);
        Frame();
    }

    public void Release(Vector2 p)
    {
        Input.SetMousePosition(p);
        Input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    public void Click(Vector2 p)
    {
        // Press and release get a frame each, so the button is down for a whole frame. Calling
        // Press and Release with different points makes a drag instead.
        Press(p);
        Release(p);
    }

    public void Tap(Key key)
    {
        // Held for one frame and up for the next, so two taps in a row stay two separate presses.
        Input.SetKey(key, true);
        Frame();
        Input.SetKey(key, false);
        Frame();
    }

    public void Tap(PadButton button)
    {
        Input.SetPadButton(button, true);
        Frame();
        Input.SetPadButton(button, false);
        Frame();
    }

    public void Dispose() => Host.Dispose();
}
