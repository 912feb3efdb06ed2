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
}

public enum CameraClear { Sky, SolidColor, DepthOnly }
