/*
 * Sets the fog, sky and ambient light on the first frame from the env_Num of the level tagged
 * Car_Level. Apply chooses the fog by number, then takes the sky and ambient colour from the
 * arrays at the same index. Linear holds the fog range that environments 1, 3 and 4 share.
 */
using AirtimeRush.Engine;
using AirtimeRush.Vehicles;

namespace AirtimeRush;

/// <summary>Fog, sky and ambient light of the level's environment.</summary>
public sealed class env_start_meta : Behaviour
{
    public Material?[] skyboxes = Array.Empty<Material?>();
    public Color[] ambient_color = Array.Empty<Color>();
    public int env_Number;

    protected override void OnFirstFrame()
    {
        var level = World.Find(Tags.Car_Level)?.GetComponent<Vehicle_LevelScript>();
        env_Number = level?.env_Num ?? 0;
        Apply(World.RenderSettings, env_Number);
    }

    /// <summary>The look of each environment (the table the levels were designed with).</summary>
    public void Apply(RenderSettings rs, int env)
    {
        switch (env)
        {
            case 1:
                Linear(rs, Color.FromBytes(150, 186, 205));
                break;
            case 2:
                rs.FogMode = FogMode.Exponential;
                rs.FogDensity = 0.01f;
                rs.FogColor = Color.FromBytes(87, 80, 67);
                break;
            case 3:
                Linear(rs, Color.FromBytes(219, 199, 207));
                break;
            case 4:
                Linear(rs, Color.FromBytes(228, 228, 238));
                break;
            default:
                rs.FogDensity = 0.006f;
                // Leaves before the array lookups, so 0 (also used when no level is found), a
                // negative or an unknown number keeps the current sky and ambient light.
                return;
        }
        // Only 1 to 4 get here. With three skyboxes, environment 2 takes skyboxes[2] and
        // environment 3 keeps the current sky.
        if (env < skyboxes.Length) rs.Skybox = skyboxes[env];
        if (env < ambient_color.Length) rs.AmbientLight = ambient_color[env];
    }

    private static void Linear(RenderSettings rs, Color color)
    {
        rs.FogMode = FogMode.Linear;
        rs.FogStart = -7f;
        rs.FogEnd = 129f;
        rs.FogColor = color;
    }
}
