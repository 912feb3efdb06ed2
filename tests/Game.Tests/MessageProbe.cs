using AirtimeRush.Engine;

namespace AirtimeRush.Game.Tests;

/// <summary>
/// A tagged object that stands in for an absent partner: it answers nothing, and the world's message
/// trace tells what was sent to it.
/// </summary>
internal sealed class MessageProbe
{
    private readonly MessageTrace _trace;

    public MessageProbe(SceneObject obj)
    {
        Object = obj;
        _trace = obj.World.TraceMessages();
    }

    public static MessageProbe Place(string name, string tag, World? world = null) =>
        new(new SceneObject(world ?? World.Current, name) { Tag = tag });

    /// <summary>The sound-event player's stand-in.</summary>
    public static MessageProbe Sounds(World? world = null) => Place("sounds", Tags.interactive_sound, world);

    public SceneObject Object { get; }

    /// <summary>The messages sent to the object, in order.</summary>
    public IReadOnlyList<string> Got => _trace.NamesTo(Object);

    public int Count(string message) => _trace.Sent(message, Object);

    /// <summary>Times <paramref name="message"/> was sent to the object with <paramref name="arg"/>.</summary>
    public int Count(string message, object? arg) =>
        _trace.All.Count(m => m.Target == Object && m.Name == message && Equals(m.Arg, arg));
}
