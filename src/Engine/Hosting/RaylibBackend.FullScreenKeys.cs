namespace AirtimeRush.Engine;

/// <summary>
/// The full-screen shortcuts, F11 and Alt+Enter, from one frame's key events. The Enter of an Alt+Enter
/// belongs to the shortcut: the game does not see it pressed (it would also press whichever button has
/// the keyboard focus), and it stays hidden until it is let go.
/// </summary>
internal sealed class FullScreenKeys
{
    /// <summary>The Enter of the last Alt+Enter is still held: the game reads Enter as up.</summary>
    public bool HidesEnter { get; private set; }

    /// <summary>
    /// One frame: whether F11 or Enter went down in it (held since, or already let go again), whether
    /// Enter is down now and whether an Alt key is. Returns whether to switch full screen.
    /// </summary>
    public bool Update(bool f11Pressed, bool enterPressed, bool enterDown, bool altDown)
    {
        bool altEnter = enterPressed && altDown;
        if (altEnter) HidesEnter = true;
        else if (enterPressed || !enterDown) HidesEnter = false; // a fresh Enter without Alt is the game's
        return f11Pressed || altEnter;
    }
}
