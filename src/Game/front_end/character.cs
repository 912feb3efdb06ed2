using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A running showroom model: its animator stays still until the model is sent on a run.</summary>
public sealed class character : Behaviour
{
    public Animator? PLAYER;

    private bool _sent;

    protected override void OnFirstFrame()
    {
        PLAYER ??= GetComponent<Animator>();
        // A model sent on its run before its first frame keeps moving.
        if (PLAYER != null && !_sent) PLAYER.Enabled = false;
    }

    public void targetPos()
    {
        _sent = true;
        PLAYER ??= GetComponent<Animator>();
        if (PLAYER != null) PLAYER.Enabled = true;
    }
}
