namespace AirtimeRush.Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>The scene-wide look: fog, sky material, ambient colour and the sun.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public float FogStart { get; set; } = 0f;

    public float FogEnd { get; set; } = 300f;

    public float FogDensity { get; set; } = 0.01f;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Material drawn behind everything by cameras that clear to the sky (shader "Skybox").</summary>
    public Material? Skybox { get; set; }

    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Direction the sunlight travels (normalised by the renderer).</summary>
    public System.Numerics.Vector3 SunDirection { get; set; } = new(-0.4f, -1f, -0.3f);

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);

    public float SunIntensity { get; set; } = 1f;

    public bool Shadows { get; set; } = true;
}
