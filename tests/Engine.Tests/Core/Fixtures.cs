/*
 * Lets engine tests watch the order of lifecycle hooks and run frames without a window. Several
 * recorders can be given the same list, so the order of its lines shows the order of hooks across
 * objects, not just within one.
 */
using AirtimeRush.Engine;

namespace AirtimeRush.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "";
    public string? SeenInCreate;

    protected internal override void OnCreate()
    {
        // Copied when creation runs, so a test can tell whether the fields were set by then.
        SeenInCreate = Label;
        Journal.Add(Label + ".create");
    }

    protected internal override void OnActivate() => Journal.Add(Label + ".activate");
    protected internal override void OnFirstFrame() => Journal.Add(Label + ".first");
    protected internal override void OnFrame() => Journal.Add(Label + ".frame");
    protected internal override void OnLateFrame() => Journal.Add(Label + ".late");
    protected internal override void OnDeactivate() => Journal.Add(Label + ".deactivate");
    protected internal override void OnDestroyed() => Journal.Add(Label + ".destroyed");
}

internal static class Host
{
    public static EngineHost New(float frame = 1f / 60f)
    {
        // This switch is static, so it outlives the host returned here.
        Log.ToConsole = false;
        return new EngineHost(new HeadlessBackend(frame));
    }
}
