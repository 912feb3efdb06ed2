using System.Globalization;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The pages of level buttons (index = page number; 0 is never shown). Every page sits in one
/// scroll view, so a page is shown by turning the view to it; the page label follows the view
/// however the player turns it. It opens on the page of the furthest open level.
/// </summary>
public sealed class level_next_controller : Behaviour
{
    public SceneObject?[] panels = Array.Empty<SceneObject?>();
    public int level_no;
    public float panel_no;
    public int count = 1;
    public int how_many_level_in_one_panel = 12;

    public UiScrollView? scroll;
    public LevelSelectionScroll? slide;
    /// <summary>While it is mirrored the pages run from the right: page 1 is the view's last.</summary>
    public RightToLeftMirror? mirror;
    /// <summary>"PAGE 2 / 5"; its suffix reads <see cref="PageText"/>.</summary>
    public dynamic_text? page_label;
    /// <summary>One dot per page (index = page number), lit on the page shown.</summary>
    public UiImage?[] dots = Array.Empty<UiImage?>();

    private bool _listening;

    /// <summary>The number of pages there are.</summary>
    public int Pages => Math.Max(0, panels.Length - 1);

    protected override void OnFirstFrame() => Open();

    protected override void OnActivate()
    {
        if (!_listening && scroll != null)
        {
            scroll.OnPageChanged.AddListener(p => { count = PageAt(p); Refresh(); });
            _listening = true;
        }
        Open();
    }

    private void Open()
    {
        level_no = Prefs.GetInt(PrefKeys.levels_unlocked);
        count = PageOf(level_no, how_many_level_in_one_panel, Pages);
        Refresh();
    }

    /// <summary>
    /// The page holding a level: the smallest whole number not below level ÷ per page, at least 1;
    /// page 1 when that is past the last page (every level won).
    /// </summary>
    public static int PageOf(int level, int perPage, int pages)
    {
        if (perPage <= 0 || pages <= 0) return 1;
        float panelNo = level / (float)perPage;
        int page = Math.Max(1, (int)MathF.Ceiling(panelNo));
        return page > pages ? 1 : page;
    }

    public void next_btn_click() => Turn(count >= Pages ? 1 : count + 1);

    public void pre_btn_click() => Turn(count <= 1 ? Pages : count - 1);

    private void Turn(int page)
    {
        if (Pages == 0) return;
        slide?.StartDrag();
        count = page;
        scroll?.ScrollToPage(IndexOf(page));
        Refresh();
        World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
    }

    private bool FromRight => mirror is { Mirrored: true };

    /// <summary>The scroll view's page (0-based, from its start) that shows a page of levels.</summary>
    private int IndexOf(int page) => FromRight ? Pages - page : page - 1;

    private int PageAt(int index) => FromRight ? Pages - index : index + 1;

    public string PageText => " " + count.ToString(CultureInfo.InvariantCulture) + " / " + Pages.ToString(CultureInfo.InvariantCulture);

    private void Refresh()
    {
        page_label?.Refresh();
        for (int i = 1; i < dots.Length; i++)
            if (dots[i] is { } d) d.Color = i == count ? MenuUi.Accent : new Color(1f, 1f, 1f, 0.25f);
    }
}
