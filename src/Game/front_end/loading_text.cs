using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The loading panel of the menu and race scenes: loads a scene in the background behind dots, a bar
/// and a percentage, holds "99%" for a few frames and then lets the new scene in. Senders show the
/// panel's object first, then send it "start_loading" with a scene name or "start_loading_loaded".
/// </summary>
public sealed class loading_text : Behaviour
{
    /// <summary>Frames spent at "99%" before the loaded scene replaces this one.</summary>
    public const int HoldFrames = 15;

    /// <summary>Progress of a background load while its activation is held back.</summary>
    public const float HeldProgress = 0.9f;

    // Scene references
    public UiText? loading_string;
    public SceneObject?[] objs = Array.Empty<SceneObject?>();
    public UiText? percentage_loaded;
    public UiImage? loading_bar;
    public UiImage? loading_bar_bg;

    // State
    public int changer;
    public int looper;
    public bool loaded;
    public bool next_pressed;
    public int counter;

    private int _shownPercent = -1;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoad? Load { get; private set; }

    protected override void OnActivate()
    {
        loaded = false;
        foreach (var o in objs) o?.SetActive(false);
    }

    protected override void OnFrame()
    {
        looper++;
        if (looper <= 7) return;
        changer++;
        looper = 0;
        if (loaded || loading_string == null) return;
        loading_string.Text = (changer % 3) switch { 0 => ".", 1 => "..", _ => "..." };
    }

    public void start_loading(string scene_name) => StartRoutine(LoadScene(scene_name));

    public void start_loading_loaded() => StartRoutine(LoadScene(World.Scenes.ActiveName));

    public void onlick_next_pressed()
    {
        if (loaded) next_pressed = true;
    }

    private IEnumerator LoadScene(string sceneName)
    {
        yield return Wait.Frame;
        Load = World.Scenes.LoadInBackground(sceneName);
        var load = Load;
        if (load == null) yield break;
        while (!load.IsDone && !loaded)
        {
            float p = load.Progress;
            if (loading_bar != null) loading_bar.FillAmount = p;
            if (p != HeldProgress) ShowPercent((int)(MathF.Min(p / HeldProgress, 1f) * 100f));
            if (p == HeldProgress && counter < HoldFrames)
            {
                if (loading_bar != null) loading_bar.FillAmount = 0.98f;
                counter++;
                ShowPercent(99);
            }
            else if (p == HeldProgress)
            {
                loaded = true;
                if (loading_bar != null) loading_bar.FillAmount = 1f;
                ShowPercent(100);
                load.Release();
            }
            yield return Wait.Frame;
        }
    }

    private void ShowPercent(int percent)
    {
        if (percentage_loaded == null || percent == _shownPercent) return;
        _shownPercent = percent;
        percentage_loaded.Text = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
