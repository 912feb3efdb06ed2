using System.Numerics;
using System.Text;
using Raylib_cs;

namespace AirtimeRush.Engine;

/// <summary>How the window opens and paces its frames.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Airtime Rush";

    /// <summary>A PNG shown as the window's icon; none when null or when the file cannot be read.</summary>
    public string? IconPath { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Resizable { get; set; } = true;

    /// <summary>Waits for the display's refresh; off for benchmarks.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Ignores the clock's target frame rate and vsync and runs as fast as it can (benchmarks).</summary>
    public bool Uncapped { get; set; }

    /// <summary>When set, every frame lasts exactly this long for the game, whatever the wall clock says (window tests).</summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>The longest frame the game is told about, so a stall does not become a jump.</summary>
    public float MaxFrameSeconds { get; set; } = 0.1f;

    /// <summary>Keeps a copy of every finished frame for <see cref="RaylibBackend.ReadPixel"/> (tests).</summary>
    public bool KeepLastFrame { get; set; }

    /// <summary>Hides the window (it still renders; for benchmarks and tests on a real desktop).</summary>
    public bool Hidden { get; set; }

    /// <summary>Reads keyboard, mouse and gamepad into the world's input each frame; off when a test scripts the input.</summary>
    public bool ReadDeviceInput { get; set; } = true;

    /// <summary>
    /// Tells the world's input whether the window has the focus (<see cref="Input.WindowFocused"/>). Off, the
    /// input only lets go of the keys then, so that a scripted run does not depend on the desktop's focus.
    /// </summary>
    public bool ReportFocusLoss { get; set; }

    /// <summary>Sun shadows (costly on a software rasteriser).</summary>
    public bool SunShadows { get; set; }

    /// <summary>Raylib's own log lines below warnings are dropped unless this is set.</summary>
    public bool VerboseRaylibLog { get; set; }

    /// <summary>
    /// Opens the sound device with the window, so the world's audio sources are heard (the game).
    /// Off, the window is silent and the sources only keep their own state (tools and tests).
    /// </summary>
    public bool Sound { get; set; }

    /// <summary>
    /// Runs once the window exists but before it is shown: the place to move, size, maximise or put it
    /// full screen, so that its first appearance is already the one it keeps (no jump from the default).
    /// Such a window shows with its first frame, not empty before it.
    /// </summary>
    public Action<RaylibBackend>? BeforeShown { get; set; }
}

/// <summary>
/// The window: opens it, feeds keyboard, mouse and the first gamepad into <see cref="World.Input"/>,
/// draws through a <see cref="Renderer"/>, and takes screenshots. Raylib allows one window per
/// process; dispose one backend before opening the next.
/// </summary>
public sealed unsafe partial class RaylibBackend : IBackend, IDisplayModes, IWindowPlacement
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToArray();
    private static bool _windowOpen;

    private readonly char[] _typed = new char[32];
    private World? _world;
    private bool _inFrame;
    private bool _disposed;
    private int _appliedFps = int.MinValue;
    private byte[]? _lastFrame;
    private string? _pendingScreenshot;
    private readonly FullScreenKeys _fullScreenKeys = new();
    private bool _queuedF11, _queuedEnter, _queuedAlt, _enterTapped;

    public RaylibBackend(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        if (_windowOpen) throw new InvalidOperationException("A window is already open in this process.");
        if (DisplayCheck.Problem() is string problem) throw new InvalidOperationException("The window could not be opened: " + problem + ".");
        if (!Options.VerboseRaylibLog) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.VSync && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
        // A window that is placed before it shows opens hidden and is shown once it stands where it should.
        if (Options.Hidden || Options.BeforeShown != null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, Options.Width), Math.Max(1, Options.Height), Options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        _windowOpen = true;
        // Raylib keeps the flags of the windows before this one in the process (it only ever adds them):
        // a window meant to show at once is not left hidden by an earlier hidden one.
        if (!Options.Hidden && Options.BeforeShown == null && Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        TrackPlacement();
        HookMouseButtons();
        SetIcon(Options.IconPath);
        // Escape belongs to the game (pause), not to Raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer.ContextGeneration++;
        Renderer = new Renderer { SunShadows = Options.SunShadows };
        if (Options.Sound) Audio = RaylibAudioDevice.Open();
        if (Options.BeforeShown != null)
        {
            try
            {
                Options.BeforeShown(this);
            }
            catch
            {
                Dispose();
                throw;
            }
            _showWithFirstFrame = !Options.Hidden;
        }
    }

    private bool _showWithFirstFrame;

    /// <summary>The sound device this window opened (<see cref="WindowOptions.Sound"/>), closed with it.</summary>
    public RaylibAudioDevice? Audio { get; }

    public WindowOptions Options { get; }

    private static void SetIcon(string? path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Log.Error("Window icon could not be read: " + path);
            return;
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public Renderer Renderer { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Set to quit at the next frame.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>Wall-clock seconds the last frame took (before clamping or fixing).</summary>
    public float LastRealFrameSeconds { get; private set; }

    public void Attach(World world)
    {
        _world = world;
        world.Presentation = Renderer;
    }

    public bool BeginFrame(World world, out float frameSeconds)
    {
        frameSeconds = 0;
        if (_disposed || QuitRequested || Raylib.WindowShouldClose()) return false;
        if (!ReferenceEquals(world.Presentation, Renderer)) Attach(world);
        ApplyFrameRate(world);

        float real = Raylib.GetFrameTime();
        LastRealFrameSeconds = real;
        frameSeconds = Options.FixedFrameSeconds ?? Math.Clamp(real, 0f, Options.MaxFrameSeconds);

        _queuedF11 = _queuedEnter = _queuedAlt = _enterTapped = false;
        if (Options.ReadDeviceInput) ReadInput(world.Input);
        ApplyPointer(world.Input.PointerHidden);
        // The queue of pressed keys also holds a quick tap that came and went between two polls.
        bool toggle = _fullScreenKeys.Update(
            f11Pressed: _queuedF11 || Raylib.IsKeyPressed(KeyboardKey.F11),
            enterPressed: _queuedEnter || Raylib.IsKeyPressed(KeyboardKey.Enter),
            enterDown: Raylib.IsKeyDown(KeyboardKey.Enter),
            altDown: _queuedAlt || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        if (Options.ReadDeviceInput)
        {
            if (_fullScreenKeys.HidesEnter) world.Input.SetKey(Key.Enter, false);
            else if (_enterTapped) world.Input.TapKey(Key.Enter);
        }
        if (toggle) ToggleFullScreen();
        // The window's normal placement is looked at now and then (each look asks the window system).
        if (Raylib.IsWindowResized() || ++_framesSincePlacement >= PlacementEveryFrames) TrackPlacement();

        Raylib.BeginDrawing();
        _inFrame = true;
        return true;
    }

    public void EndFrame(World world)
    {
        if (!_inFrame) return;
        if (Options.KeepLastFrame || _pendingScreenshot != null) CaptureFrame();
        if (_pendingScreenshot != null)
        {
            WritePng(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        // A window placed before it showed appears now, with this frame, instead of empty until it is drawn.
        if (_showWithFirstFrame)
        {
            _showWithFirstFrame = false;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        Raylib.EndDrawing();
        _inFrame = false;
        // Loops are topped up, spatial sources follow the listener and finished voices are freed.
        (AudioSource.Device as RaylibAudioDevice)?.Pump(world);
    }

    /// <summary>
    /// Writes the window's picture to a PNG. Inside a frame it is the picture drawn so far; between
    /// frames, the last finished frame if one was kept, else the end of the next frame.
    /// </summary>
    public void SaveScreenshot(string fullPath)
    {
        if (_inFrame)
        {
            CaptureFrame();
            WritePng(fullPath);
        }
        else if (_lastFrame != null) WritePng(fullPath);
        else _pendingScreenshot = fullPath;
    }

    /// <summary>Width and height of the kept frame.</summary>
    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>A pixel of the last kept frame (x right, y down from the top-left); needs <see cref="WindowOptions.KeepLastFrame"/>.</summary>
    public Color ReadPixel(int x, int y)
    {
        if (_lastFrame == null) throw new InvalidOperationException("No frame has been kept; set KeepLastFrame.");
        x = Math.Clamp(x, 0, FrameWidth - 1);
        y = Math.Clamp(y, 0, FrameHeight - 1);
        int i = (y * FrameWidth + x) * 4;
        return Color.FromBytes(_lastFrame[i], _lastFrame[i + 1], _lastFrame[i + 2], _lastFrame[i + 3]);
    }

    /// <summary>The last kept frame as RGBA rows, top row first.</summary>
    public byte[]? LastFrame => _lastFrame;

    public void ToggleFullScreen()
    {
        // Video mode changes are unreliable on Linux desktops; a borderless window over the screen is not.
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Resizes the window (tools and tests that look at several sizes).</summary>
    public void Resize(int width, int height) => Raylib.SetWindowSize(Math.Max(1, width), Math.Max(1, height));

    private const int PlacementEveryFrames = 30;
    private int _framesSincePlacement;
    private WindowPlacement? _normalPlacement;

    /// <summary>Remembers where the window is while it is a normal window (not full screen, maximised or minimised).</summary>
    private void TrackPlacement()
    {
        _framesSincePlacement = 0;
        if (FullScreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen()) return;
        var at = Raylib.GetWindowPosition();
        _normalPlacement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    public WindowPlacement Placement
    {
        get
        {
            TrackPlacement();
            var normal = _normalPlacement ?? new WindowPlacement(0, 0, Options.Width, Options.Height, false);
            return normal with { Maximised = Raylib.IsWindowMaximized() };
        }
    }

    public IReadOnlyList<ScreenArea> Screens
    {
        get
        {
            var screens = new List<ScreenArea>();
            int count = Raylib.GetMonitorCount();
            for (int m = 0; m < count; m++)
            {
                var at = Raylib.GetMonitorPosition(m);
                screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
            }
            return screens;
        }
    }

    public void Place(WindowPlacement placement)
    {
        Raylib.SetWindowSize(Math.Max(1, placement.Width), Math.Max(1, placement.Height));
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _normalPlacement = placement with { Maximised = false };
        if (placement.Maximised) Raylib.MaximizeWindow();
    }

    public bool FullScreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen) ToggleFullScreen();
        }
    }

    public bool VSync
    {
        get => Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            // A benchmark's uncapped window keeps running free.
            if (Options.Uncapped || value == VSync) return;
            if (value) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private void ApplyFrameRate(World world)
    {
        int fps = Options.Uncapped ? 0 : Math.Max(0, world.Clock.TargetFrameRate);
        if (fps == _appliedFps) return;
        Raylib.SetTargetFPS(fps);
        _appliedFps = fps;
    }

    private void CaptureFrame()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int n = img.Width * img.Height * 4;
            if (_lastFrame == null || _lastFrame.Length != n) _lastFrame = new byte[n];
            new ReadOnlySpan<byte>(img.Data, n).CopyTo(_lastFrame);
            FrameWidth = img.Width;
            FrameHeight = img.Height;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Whether the last screenshot asked for was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    private void WritePng(string fullPath)
    {
        ScreenshotWritten = false;
        if (_lastFrame == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(fullPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            fixed (byte* p = _lastFrame)
            {
                var img = new Image { Data = p, Width = FrameWidth, Height = FrameHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!Raylib.ExportImage(img, Path.GetFullPath(fullPath))) Log.Error("Screenshot could not be written to " + fullPath);
                else
                {
                    Log.Info("Screenshot written to " + fullPath);
                    ScreenshotWritten = true;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error("Screenshot could not be written to " + fullPath + ": " + e.Message);
        }
    }

    private bool _pointerHidden;

    private void ApplyPointer(bool hidden)
    {
        if (hidden == _pointerHidden) return;
        _pointerHidden = hidden;
        if (hidden) Raylib.HideCursor();
        else Raylib.ShowCursor();
    }

    private void ReadInput(Input input)
    {
        foreach (var k in AllKeys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        // The key state is polled, so a key pressed and released between two polls never reads as
        // down; the queue of pressed keys still holds it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)code;
            if (key == KeyboardKey.F11) _queuedF11 = true;
            else if (key == KeyboardKey.LeftAlt || key == KeyboardKey.RightAlt) _queuedAlt = true;
            else if (key == KeyboardKey.Enter) _queuedEnter = true;
            if (Raylib.IsKeyDown(key)) continue;
            // An Enter tap waits for the full-screen shortcut to say whether it was the game's.
            if (key == KeyboardKey.Enter) _enterTapped = true;
            else input.TapKey((Key)code);
        }

        var mp = Raylib.GetMousePosition();
        input.SetMousePosition(new Vector2(mp.X, mp.Y));
        ReadMouseButton(input, MouseButton.Left, Raylib_cs.MouseButton.Left);
        ReadMouseButton(input, MouseButton.Right, Raylib_cs.MouseButton.Right);
        ReadMouseButton(input, MouseButton.Middle, Raylib_cs.MouseButton.Middle);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddMouseWheel(wheel);

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (pad)
        {
            foreach (var b in AllPadButtons) input.SetPadButton(b, Raylib.IsGamepadButtonDown(0, (GamepadButton)(int)b));
            int axes = Raylib.GetGamepadAxisCount(0);
            for (int a = 0; a < 6; a++)
            {
                float v = a < axes ? Raylib.GetGamepadAxisMovement(0, (GamepadAxis)a) : (a >= 4 ? -1f : 0f);
                // Raylib reports triggers from -1 (released) to 1 (pressed).
                if (a >= 4) v = (v + 1f) * 0.5f;
                input.SetAxis((PadAxis)a, v);
            }
        }
        else
        {
            foreach (var b in AllPadButtons) input.SetPadButton(b, false);
            for (int a = 0; a < 6; a++) input.SetAxis((PadAxis)a, 0f);
        }

        int count = 0;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (count + 2 > _typed.Length) continue;
            count += new Rune(c).EncodeToUtf16(_typed.AsSpan(count));
        }
        if (count > 0) input.AddTypedText(new string(_typed, 0, count));

        bool focused = Raylib.IsWindowFocused();
        if (Options.ReportFocusLoss) input.SetWindowFocused(focused);
        if (!focused) input.ReleaseAll();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_inFrame)
        {
            Raylib.EndDrawing();
            _inFrame = false;
        }
        if (_world != null && ReferenceEquals(_world.Presentation, Renderer)) _world.Presentation = null;
        Renderer.Dispose();
        Audio?.Dispose();
        UnhookMouseButtons();
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
