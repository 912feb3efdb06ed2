namespace AirtimeRush.Engine.Tests.Window;

/// <summary>Raylib allows one window per process: every window test joins this collection and none run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
