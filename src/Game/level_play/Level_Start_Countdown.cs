using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The start countdown. Its animation calls <see cref="PlaySFX"/> with 3, 2, 1 and 4 (camera shots
/// and counting sounds), then <see cref="Start_Race"/> and <see cref="destroy_"/>.
/// </summary>
public sealed class Level_Start_Countdown : Behaviour
{
    public SceneObject? starter;
    public AudioSource? audio_player;
    public AudioClip? three;
    public AudioClip? two;
    public AudioClip? one;
    public AudioClip? go_go;
    public SceneObject? player_obj;

    protected override void OnFirstFrame() => audio_player = GetComponent<AudioSource>();

    public void PlaySFX(int num)
    {
        AudioClip? clip;
        int camera;
        switch (num)
        {
            case 1: clip = one; camera = 1; break;
            case 2: clip = two; camera = 2; break;
            case 3: clip = three; camera = 3; break;
            case 4: clip = go_go; camera = 0; break;
            default: return;
        }
        player_obj = World.Find(Tags.car);
        var status = player_obj?.GetComponentInChildren<CarStatus>();
        if (status != null)
        {
            if (num == 4) status.off_Animation_Cam();
            else status.Enable_Animation_Camera(camera);
        }
        if (audio_player != null) audio_player.PlayOneShot(clip);
    }

    public void Start_Race() => starter?.Send("start_Engine");

    public void destroy_() => (Object.Parent ?? Object).Destroy();
}

/// <summary>Labels the level buttons of the level selection "LEVEL 1", "LEVEL 2" ... on every activation.</summary>
public sealed class GiveLevelNo : Behaviour
{
    public const string LockedText = "LOCKED";

    public SceneObject? LockUnLock;
    public int count = 1;

    protected override void OnActivate()
    {
        var locking = LockUnLock?.GetComponent<level_selection_locking>();
        if (locking == null) return;
        Label(locking.unlocked_levels);
        Label(locking.locked_levels);
    }

    private void Label(SceneObject?[] buttons)
    {
        count = 1;
        for (int i = 1; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null) continue;
            foreach (var text in button.GetComponentsInChildren<UiText>())
            {
                if (text.Text == LockedText) continue;
                text.Text = "LEVEL " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                count++;
            }
        }
    }
}
