namespace AirtimeRush.Engine;

/// <summary>One named message as it was sent: to whom, with what, and how many components answered it.</summary>
public readonly record struct SentMessage(SceneObject Target, string Name, object? Arg, int Receivers)
{
    public bool Answered => Receivers > 0;
}

/// <summary>
/// Every named message sent in a world, in order, while the trace is on (<see cref="World.TraceMessages"/>):
/// tests read what was sent, to whom, and whether anybody answered, instead of listing receivers by hand.
/// </summary>
public sealed class MessageTrace
{
    private readonly List<SentMessage> _sent = new();

    public IReadOnlyList<SentMessage> All => _sent;

    /// <summary>Times <paramref name="name"/> was sent (to <paramref name="to"/> only, when given).</summary>
    public int Sent(string name, SceneObject? to = null) => Count(name, to, m => true);

    /// <summary>Times <paramref name="name"/> was sent and at least one component answered it.</summary>
    public int Answered(string name, SceneObject? to = null) => Count(name, to, m => m.Answered);

    /// <summary>Times <paramref name="name"/> was sent and nobody answered (no such method, or the object was inactive).</summary>
    public int Unanswered(string name, SceneObject? to = null) => Count(name, to, m => !m.Answered);

    /// <summary>The names of the messages sent to <paramref name="to"/>, in order.</summary>
    public IReadOnlyList<string> NamesTo(SceneObject to) => _sent.Where(m => m.Target == to).Select(m => m.Name).ToList();

    /// <summary>The arguments <paramref name="name"/> was sent with, in order.</summary>
    public IReadOnlyList<object?> ArgsOf(string name) => _sent.Where(m => m.Name == name).Select(m => m.Arg).ToList();

    public void Clear() => _sent.Clear();

    internal void Record(SceneObject target, string name, object? arg, int receivers) => _sent.Add(new SentMessage(target, name, arg, receivers));

    private int Count(string name, SceneObject? to, Func<SentMessage, bool> match)
    {
        int n = 0;
        foreach (var m in _sent)
            if (m.Name == name && (to == null || m.Target == to) && match(m)) n++;
        return n;
    }

    public override string ToString() => string.Join(", ", _sent.Select(m => m.Target.Name + "." + m.Name + (m.Answered ? "" : " (unanswered)")));
}
