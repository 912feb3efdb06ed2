using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Scrolls a texture of the own renderer's material with game time.</summary>
public sealed class UVScroller_C : Behaviour
{
    public const string MainTex = "_MainTex";

    public float scrollSpeed = 1f;
    public float MainoffsetX;
    public float MainoffsetY;
    public bool UseCustomTex;
    public string CustomTexName = "";

    protected override void OnFrame()
    {
        var material = GetComponent<MeshRenderer>()?.Material;
        if (material == null) return;
        float t = Clock.Time * scrollSpeed;
        material.SetTextureOffset(UseCustomTex ? CustomTexName : MainTex, new Vector2(t * MainoffsetX, t * MainoffsetY));
    }
}

/// <summary>Scrolls the own renderer's main texture sideways with game time.</summary>
public sealed class scroll_texture : Behaviour
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;

    protected override void OnFirstFrame() => rend = GetComponent<MeshRenderer>();

    protected override void OnFrame() => rend?.Material?.SetTextureOffset(UVScroller_C.MainTex, new Vector2(Clock.Time * scrollSpeed, 0));
}

/// <summary>Turns the scene's sky with game time, at a speed drawn once between −3.5 and 3.5 degrees a second.</summary>
public sealed class sky_box_rotation : Behaviour
{
    public const string RotationProperty = "_Rotation";

    public Material? skybox;
    public float speed;

    protected override void OnFirstFrame()
    {
        skybox = World.RenderSettings.Skybox;
        speed = Rng.Range(-3.5f, 3.5f);
    }

    protected override void OnFrame() => skybox?.SetFloat(RotationProperty, Clock.Time * speed);
}
