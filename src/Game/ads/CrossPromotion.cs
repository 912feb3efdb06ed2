using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The one place that makes the cross-promotion's services and its run-wide object: the platform
/// services from the settings and the command line, then the object tagged "ads_obj" with the
/// downloader and the link settings, kept across scenes.
/// </summary>
public static class CrossPromotion
{
    public static Get_Data_From_Server Start(World world, GameOptions options)
    {
        PlatformServices.CreateDefault(options.PromoServer, options.GeoUrl);
        var s = PlatformServices.Settings;
        Log.Info(s.primary_server.Length > 0 || s.alternate_server.Length > 0
            ? "Cross-promotion from " + s.primary_server
            : "No cross-promotion server set; built-in promotion only");
        return CreateRunObject(world);
    }

    /// <summary>The run-wide promotion object (tests call this with their own services in place).</summary>
    public static Get_Data_From_Server CreateRunObject(World world)
    {
        links.SetDefaults(PlatformServices.Settings);
        var d = Get_Data_From_Server.Create(world);
        d.Object.AddComponent(links.FromSettings(PlatformServices.Settings));
        world.Wake(d.Object);
        return d;
    }
}
