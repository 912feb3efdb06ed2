using System.Numerics;
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>The open-air look of the driving scenes outside the race: sky, haze, sun, and the car sounds.</summary>
public static class DaylightLook
{
    /// <summary>Gives the world a blue sky fading into <paramref name="haze"/>, linear fog and the afternoon sun.</summary>
    public static void Apply(World world, string skyName, Color skyTop, Color haze, float fogStart, float fogEnd, Color ambient)
    {
        // The car sounds as the race has them: its clips, the sound volume of the settings, heard from where the car is.
        RaceAudio.CarSounds(world);
        var sky = new Material(skyName, skyTop, Material.SkyShader);
        sky.SetColor(Renderer.HorizonColorProperty, haze);
        sky.SetColor(Renderer.GroundColorProperty, haze * 0.85f);
        world.RenderSettings = new RenderSettings
        {
            Fog = true,
            FogMode = FogMode.Linear,
            FogStart = fogStart,
            FogEnd = fogEnd,
            FogColor = haze,
            AmbientLight = ambient,
            SunDirection = new Vector3(0.4f, -0.8f, 0.45f),
            SunColor = new Color(1f, 0.96f, 0.88f),
            SunIntensity = 0.95f,
            Skybox = sky,
        };
    }
}
