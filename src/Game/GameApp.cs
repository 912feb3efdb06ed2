using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Starts the engine with the game's scenes.</summary>
public static class GameApp
{
    public static int Run(GameOptions options)
    {
        string dataDir = options.DataDir ?? DataFolder.Default("AirtimeRush");
        Log.OpenFile(Path.Combine(dataDir, "game.log"));
        Log.Info("Airtime Rush starting; data in " + dataDir);
        Prefs.Open(dataDir);
        using var host = new EngineHost(new HeadlessBackend());
        try
        {
            if (options.Frames is int n) host.RunFrames(n);
            else host.Run();
        }
        finally
        {
            Prefs.Close();
            Log.Info("Airtime Rush stopped");
            Log.CloseFile();
        }
        return 0;
    }
}
