namespace AirtimeRush;

/// <summary>The front end's name for the run's development flag, which the session holds.</summary>
public static class FrontEndRun
{
    /// <summary>A development build (the --dev option): testing mode at boot, "Undefined" for texts without a translation.</summary>
    public static bool Development
    {
        get => GameSession.Current.Development;
        set => GameSession.Current.Development = value;
    }
}
