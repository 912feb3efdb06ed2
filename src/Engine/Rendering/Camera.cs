namespace AirtimeRush.Engine;

/// <summary>A render target the renderer draws a camera into (shown in the UI as a raw image).</summary>
public sealed class RenderTarget
{
    public RenderTarget(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public object? DeviceHandle { get; set; }
}

/// <summary>
/// A camera at its object's pose, looking along the object's forward axis. Enabled cameras are
/// drawn in order of <see cref="Depth"/>, lowest first; one with a <see cref="Target"/> draws into it
/// instead of the window.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    public float Depth { get; set; }

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Clear to the sky (default), to a solid colour, or only the depth (draw over the camera below).</summary>
    public CameraClear ClearMode { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn, as a bit mask of physics layers.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Viewport in 0..1 of the window (x, y from top-left, width, height).</summary>
    public System.Numerics.Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public RenderTarget? Target { get; set; }

    /// <summary>Called just before the camera renders (after culling), e.g. to switch fog off.</summary>
    public event Action<Camera>? PreRender;

    /// <summary>Called just after the camera has rendered.</summary>
    public event Action<Camera>? PostRender;

    /// <summary>Offset added to the camera's pose while drawing (camera shake), in local axes.</summary>
    public System.Numerics.Vector3 ShakeOffset { get; set; }

    public void RaisePreRender() => PreRender?.Invoke(this);

    public void RaisePostRender() => PostRender?.Invoke(this);

    /// <summary>The tag that marks the player's view.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// The main camera of the current world: the first enabled camera on an object tagged
    /// "MainCamera", else the enabled camera with the lowest depth that draws to the window.
    /// </summary>
    public static Camera? Main => World.HasCurrent ? MainOf(World.Current) : null;

    public static Camera? MainOf(World world)
    {
        var cams = RenderRegistry.Of(world).Cameras;
        Camera? best = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.CompareTag(MainCameraTag) && (best == null || !best.CompareTag(MainCameraTag) || c.Serial < best.Serial)) best = c;
        }
        if (best != null) return best;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled || c.Target != null) continue;
            if (best == null || c.Depth < best.Depth) best = c;
        }
        return best;
    }

    /// <summary>Where the camera draws from this frame, shake included.</summary>
    public System.Numerics.Vector3 EyePosition => Transform.Position + System.Numerics.Vector3.Transform(ShakeOffset, Transform.Rotation);

    /// <summary>World to view (right-handed, looking down -Z as GL expects), row-vector convention.</summary>
    public System.Numerics.Matrix4x4 ViewMatrix
    {
        get
        {
            var eye = EyePosition;
            return System.Numerics.Matrix4x4.CreateLookAt(eye, eye + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View to clip space with GL depth (-1..1), row-vector convention.</summary>
    public System.Numerics.Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(Near, 1e-4f), f = MathF.Max(Far, n + 1e-3f);
        if (aspect <= 0 || float.IsNaN(aspect)) aspect = 1;
        var m = new System.Numerics.Matrix4x4();
        if (Orthographic)
        {
            float t = MathF.Max(OrthographicSize, 1e-4f), r = t * aspect;
            m.M11 = 1 / r;
            m.M22 = 1 / t;
            m.M33 = -2 / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1;
        }
        else
        {
            float y = 1 / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
            m.M11 = y / aspect;
            m.M22 = y;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1;
            m.M43 = 2 * f * n / (n - f);
        }
        return m;
    }

    /// <summary>Projects a world point to viewport pixels (x right, y down) of a <paramref name="width"/> × <paramref name="height"/> view; z &lt;= 0 when behind.</summary>
    public System.Numerics.Vector3 WorldToScreen(System.Numerics.Vector3 world, int width, int height)
    {
        var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(world, 1), ViewMatrix * ProjectionMatrix((float)width / Math.Max(1, height)));
        if (MathF.Abs(clip.W) < 1e-9f) return new(0, 0, 0);
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        return new((x * 0.5f + 0.5f) * width, (0.5f - y * 0.5f) * height, clip.W);
    }

    protected internal override void OnActivate() => RenderRegistry.Add(RenderRegistry.Of(World).Cameras, this);

    protected internal override void OnDeactivate() => RenderRegistry.Of(World).Cameras.Remove(this);
}

public enum CameraClear { Sky, SolidColor, DepthOnly }
