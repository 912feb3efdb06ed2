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

    protected override void OnFirstFrame()
    {
        audio_player = GetComponent<AudioSource>();
        // A level that counts down has no start button.
        var starterObj = World.Find(Tags.gamestarter);
        starter ??= starterObj;
        starterObj?.GetComponent<game_starter>()?.start_panel?.SetActive(false);
    }

    /// <summary>
    /// The countdown object of a level that starts with it: three shots with beeps, "GO", the start,
    /// and the big numbers on screen, all driven by one animation clip.
    /// </summary>
    public static SceneObject Build(World world, SceneObject parent)
    {
        var holder = new SceneObject(world, "Countdown", parent);
        var countdown = new SceneObject(world, "Level_Start_Countdown", holder);
        var source = countdown.AddComponent(new AudioSource { Volume = GameManager1.sound_volume });
        countdown.AddComponent(new audiopausecsharp { isMusic = false });
        countdown.AddComponent(new Level_Start_Countdown
        {
            audio_player = source,
            three = SoundBank.CountdownBeep,
            two = SoundBank.CountdownBeep,
            one = SoundBank.CountdownBeep,
            go_go = SoundBank.CountdownGo,
        });
        var canvas = UiBuilder.Canvas(world, "Countdown Canvas", sortOrder: 30, navigation: false);
        canvas.Object.Transform.SetParent(countdown.Transform, keepWorldPose: false);
        string[] labels = { "3", "2", "1", "GO!" };
        foreach (var label in labels)
        {
            var t = UiBuilder.Text(canvas.Object, label, label, 140);
            t.Rect!.Place(new System.Numerics.Vector2(0.5f, 0.4f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500, 180));
            t.Color = label == "GO!" ? new Color(0.3f, 1f, 0.4f) : new Color(1f, 0.78f, 0.15f);
            t.OutlineColor = new Color(0, 0, 0, 0.8f);
            t.OutlineWidth = 4;
            t.Object.SetActive(false);
        }
        var clip = new AnimationClip("countdown");
        string path = "Countdown Canvas/";
        float[] at = { 0.6f, 1.6f, 2.6f, 3.6f };
        int[] calls = { 3, 2, 1, 4 };
        for (int i = 0; i < 4; i++)
        {
            clip.AddEvent(at[i], nameof(PlaySFX), calls[i]);
            clip.Activate(path + labels[i], (0f, false), (at[i], true), (at[i] + 0.95f, false));
            clip.Scale(path + labels[i], (at[i], new System.Numerics.Vector3(1.6f)), (at[i] + 0.25f, System.Numerics.Vector3.One));
        }
        clip.AddEvent(3.7f, nameof(Start_Race));
        clip.AddEvent(4.6f, nameof(destroy_));
        var controller = new AnimatorController("Countdown");
        controller.DefaultState = controller.AddState(clip);
        countdown.AddComponent(new Animator { Controller = controller });
        return holder;
    }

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
        // The player's car among the cars (parked opponents carry the same tag).
        player_obj = World.FindAll(Tags.car).FirstOrDefault(c => c.GetComponent<CarStatus>() is { Is_AiCar: false }) ?? World.Find(Tags.car);
        var status = player_obj?.GetComponentInChildren<CarStatus>();
        if (status != null)
        {
            if (num == 4) status.off_Animation_Cam();
            else status.Enable_Animation_Camera(camera);
        }
        if (audio_player != null) audio_player.PlayOneShot(clip);
    }

    public void Start_Race()
    {
        // This level starts without the start button, whose countdown would hide the banner: it goes here.
        starter?.Send(nameof(game_starter.Hide_Banner));
        starter?.Send(MessageNames.start_Engine);
    }

    public void destroy_() => (Object.Parent ?? Object).Destroy();
}
