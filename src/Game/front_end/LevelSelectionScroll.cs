using System.Collections;
using System.Numerics;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Slides the level pages, on opening, to the page of the furthest open level, in <see cref="frames"/>
/// even steps. <see cref="Com1"/> is the reference point at the view's leading edge: the slide moves
/// the pages by the distance from it to the page that holds the furthest open level's button. A drag
/// (or any other scrolling by the player) stops the slide; closing the selection puts the pages back.
/// </summary>
public sealed class LevelSelectionScroll : Behaviour
{
    public const int HORIZONTAL = 0, VERTICAL = 1;

    public int Scroll_Type = HORIZONTAL;
    public float frames = 20;
    public SceneObject? Com1;
    /// <summary>The pages' scroll view (what is moved).</summary>
    public UiScrollView? panel;
    public Vector2 OriginalPos_PanelObj;
    public SceneObject?[] Levels_Unlocked = Array.Empty<SceneObject?>();
    public int UnLocked_Level;
    public bool start;
    public float distance;
    public Vector2 InitalPos, DestPos;
    public float time_Fac = 0.1f;
    /// <summary>While it is mirrored the first page is at the view's far end and <see cref="Com1"/> at its right edge.</summary>
    public RightToLeftMirror? mirror;

    private int _step;
    private float? _beforeJump;
    private bool _jumpToFirstPage;
    private bool _remembered;
    private bool _listening;

    protected override void OnActivate()
    {
        if (!_listening && panel != null)
        {
            panel.OnBeginDrag.AddListener(StartDrag);
            panel.OnUserScroll.AddListener(StartDrag);
            _listening = true;
        }
        _beforeJump = null;
        // Read right to left, the first page is at the view's far end: the view goes there before the
        // first frame is drawn (once the opened panel has been laid out).
        _jumpToFirstPage = panel != null && FromRight;
        StartRoutine(SlideAfterAFrame());
    }

    private bool FromRight
    {
        get
        {
            // The mirror may come to life after this component: it follows the language now.
            mirror?.Refresh();
            return mirror is { Mirrored: true } && Scroll_Type == HORIZONTAL;
        }
    }

    protected override void OnLateFrame()
    {
        if (!_jumpToFirstPage || panel == null) return;
        _jumpToFirstPage = false;
        if (panel.MaxPosition <= 0) panel.Object.GetComponentInParent<Canvas>()?.UpdateLayout();
        _beforeJump = panel.Position;
        panel.ScrollTo(panel.MaxPosition, animate: false);
    }

    protected override void OnDeactivate()
    {
        start = false;
        _jumpToFirstPage = false;
        if (_remembered && panel != null) panel.ScrollTo(Along(OriginalPos_PanelObj), animate: false);
        _remembered = false;
    }

    /// <summary>The player took over: the slide stops where it is.</summary>
    public void StartDrag() => start = false;

    private IEnumerator SlideAfterAFrame()
    {
        // One frame, so that the buttons shown on opening have been laid out.
        yield return Wait.Frame;
        if (panel == null) yield break;
        time_Fac = frames > 0 ? 1f / frames : 1f;
        _step = 1;
        // Opened after this frame's late step: the jump to the first page is made below, after measuring.
        bool jumpNow = _jumpToFirstPage;
        _jumpToFirstPage = false;
        OriginalPos_PanelObj = Vec(_beforeJump ?? panel.Position);
        _remembered = true;
        var locking = GetComponentInParentOrSelf<level_selection_locking>();
        if (locking != null) Levels_Unlocked = locking.unlocked_levels;
        int stored = Prefs.GetInt(PrefKeys.levels_unlocked);
        UnLocked_Level = stored > mission_sel_locking.levels_in_mission || stored < 1 ? 1 : stored;
        var target = UnLocked_Level < Levels_Unlocked.Length ? Levels_Unlocked[UnLocked_Level] : null;
        // The page the button sits on, so the slide ends where the view comes to rest.
        var page = target?.Parent?.GetComponent<UiRect>();
        var reference = Com1?.GetComponent<UiRect>();
        var viewRect = panel.Object.GetComponent<UiRect>();
        if (page == null || reference == null || viewRect == null) yield break;
        float scale = Along(viewRect.ScreenScale);
        if (scale == 0) yield break;
        // Read right to left, the page's right edge is brought to the view's.
        bool fromRight = FromRight;
        var gap = fromRight ? page.ScreenRect.Max - reference.ScreenRect.Max : page.ScreenRect.Min - reference.ScreenRect.Min;
        distance = Along(gap) / MathF.Abs(scale);
        DestPos = Vec(Math.Clamp(panel.Position + distance, 0, panel.MaxPosition));
        if (jumpNow) panel.ScrollTo(panel.MaxPosition, animate: false);
        InitalPos = Vec(panel.Position);
        start = true;
    }

    protected override void OnFrame()
    {
        if (!start || panel == null) return;
        if (time_Fac <= 1f)
        {
            panel.ScrollTo(Along(InitalPos + (DestPos - InitalPos) * time_Fac), animate: false);
            _step++;
            // Counted in whole steps, so that the last one lands exactly on the destination.
            time_Fac = frames > 0 ? _step / frames : 2f;
        }
        else start = false;
    }

    private T? GetComponentInParentOrSelf<T>() where T : class
    {
        for (var o = Object; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } c) return c;
        return null;
    }

    private Vector2 Vec(float along) => Scroll_Type == VERTICAL ? new Vector2(0, along) : new Vector2(along, 0);

    private float Along(Vector2 v) => Scroll_Type == VERTICAL ? v.Y : v.X;
}
