using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// The race's one-shot sounds. Game code sends a named event to the object tagged
/// "interactive_sound"; this player decides whether and how it plays. Gated events are silent while
/// the shared sound volume is 0. Events without a clip play nothing.
/// </summary>
public sealed class interactive_sound_player : Behaviour
{
    public AudioSource? audio_player;

    public AudioClip? hitSound;
    public AudioClip? fireSound;
    public AudioClip? checkPointSound;
    public AudioClip? updateSound;
    public AudioClip? explodesound;
    public AudioClip? landSound;
    public AudioClip? looser;
    public AudioClip?[] keyboard_sound = Array.Empty<AudioClip?>();
    public AudioClip?[] mans_left = Array.Empty<AudioClip?>();
    public AudioClip? open_fire;
    public AudioClip? you_not_forjob;
    public AudioClip? you_are_notgood;
    public AudioClip? shoot_for_head;
    public AudioClip? try_again;
    public AudioClip? try_some_time;
    public AudioClip? random_military_sound;
    public AudioClip? request_air_support;
    public AudioClip? under_heavy_fire;
    public AudioClip?[] wave_sounds = Array.Empty<AudioClip?>();
    public AudioClip?[] you_are_spotted = Array.Empty<AudioClip?>();
    public AudioClip?[] golden_bullet = Array.Empty<AudioClip?>();
    public AudioClip? head_shot;
    public AudioClip? barrel_blast;
    public AudioClip? building_blast;
    public AudioClip? wood_hit;
    public AudioClip? fire_sound;
    public AudioClip? player_bullet_hit;
    public AudioClip? enemy_dead_sound;
    public AudioClip? player_blast_hit;
    public AudioClip? enemy_hit_sound;
    public AudioClip? pickupItem;
    public AudioClip? Bossaught;
    public AudioClip? ObjectiveComplete;
    public AudioClip?[] mission_accom = Array.Empty<AudioClip?>();
    public AudioClip?[] generic_mission_fail = Array.Empty<AudioClip?>();

    public float generic_vol = 0.8f;
    public bool is_queued;
    public AudioClip? queued_clip;
    public AudioClip? current_clip;
    public SceneObject? main_menu_music;
    public int temp;
    public bool agin;
    public int counter;
    public bool Iamstarted;

    // A one-shot keeps sounding after the call; the source's own flag only covers Play().
    private float _soundingUntil;

    private static bool Gate => GameManager1.sound_volume > 0f;

    protected override void OnCreate()
    {
        Object.Tag = Tags.interactive_sound;
        audio_player = GetComponent<AudioSource>();
    }

    protected override void OnFirstFrame() => main_menu_music = World.Find(Tags.ingame_music);

    protected override void OnDeactivate() => StopAllRoutines();

    /// <summary>Whether anything is sounding on the player's source.</summary>
    public bool IsSounding => (audio_player != null && audio_player.IsPlaying) || Clock.RealTime < _soundingUntil;

    private void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || audio_player == null) return;
        audio_player.PlayOneShot(clip, volume);
        _soundingUntil = MathF.Max(_soundingUntil, Clock.RealTime + clip.Length);
    }

    private void Gated(AudioClip? clip, float volume = 1f)
    {
        if (Gate) Play(clip, volume);
    }

    private static AudioClip? Pick(AudioClip?[] list) => list.Length == 0 ? null : list[Rng.Range(0, list.Length)];

    // ---- events sent by the race ----

    public void play_hit() => Gated(hitSound);
    public void play_fire() => Gated(fireSound);
    public void play_CheckPoint() => Gated(checkPointSound);
    public void play_update() => Gated(updateSound);
    public void play_explode() => Gated(explodesound);

    /// <summary>The player's car comes down on its wheels after air time.</summary>
    public void play_landing() => Gated(landSound);

    /// <summary>A win silences the race music until the scene ends, for a jingle drawn from <see cref="mission_accom"/>.</summary>
    public void play_mission_accomplished()
    {
        if (!Gate) return;
        var music = main_menu_music?.GetComponent<AudioSource>();
        if (music != null) music.Volume = 0f;
        Play(Pick(mission_accom));
    }

    /// <summary>A loss leaves the music as it is and plays a jingle drawn from <see cref="generic_mission_fail"/>.</summary>
    public void play_generic_mission_fail() => Gated(Pick(generic_mission_fail));

    // ---- events available to scene and animation events ----

    public void play_looser() => Gated(looser);

    /// <summary>Any key click but the last of the list.</summary>
    public void keyboard_sound_play()
    {
        if (!Gate || keyboard_sound.Length == 0) return;
        Play(keyboard_sound[Rng.Range(0, keyboard_sound.Length - 1)]);
    }

    public void play_mans_left()
    {
        if (!Gate) return;
        if (World.Find(Tags.enemy_soldier) == null)
        {
            // Nobody left: the reminder ends, and a voice line waiting in the queue goes with it.
            StopAllRoutines();
            return;
        }
        Play(Pick(mans_left));
        StartRoutine(Reminder());
    }

    public void start_random_sounds()
    {
        if (Iamstarted) return;
        Iamstarted = true;
        StartRoutine(Reminder());
    }

    private IEnumerator Reminder()
    {
        yield return Wait.Seconds(3f);
        play_mans_left();
    }

    public void play_open_fire() => generic_player(open_fire);
    public void play_youare_notforjob() => generic_player(you_not_forjob);
    public void play_youare_notgood() => generic_player(you_are_notgood);
    public void play_shoot_for_head() => generic_player(shoot_for_head);
    public void play_try_again() => generic_player(try_again);
    public void try_some_othertime() => generic_player(try_some_time);
    public void play_random_military_sound() => Gated(random_military_sound);
    public void play_request_air_support() => Gated(request_air_support);
    public void play_under_heavyfire() => Gated(under_heavy_fire);
    public void play_wave_sound() => Gated(Pick(wave_sounds), generic_vol);
    public void play_you_spotted() => Gated(Pick(you_are_spotted), generic_vol);

    public void play_golden_shot()
    {
        if (!Gate || IsSounding) return;
        Play(Pick(golden_bullet), generic_vol);
    }

    public void play_head_shot() => Gated(head_shot);
    public void barrel_shot_sound() => Gated(barrel_blast);
    public void building_blast_sound() => Gated(building_blast);
    public void wood_hit_sound() => Gated(wood_hit);

    /// <summary>Every second call plays, at a random low volume.</summary>
    public void play_fire_sound()
    {
        if (!Gate) return;
        if (temp == 0)
        {
            temp = 1;
            return;
        }
        Play(fire_sound, Rng.Range(0.01f, 0.5f));
        temp = 0;
    }

    /// <summary>One call in six plays: the first, seventh, thirteenth ...</summary>
    public void player_hit()
    {
        if (!Gate) return;
        counter++;
        if (!agin)
        {
            Play(player_bullet_hit);
            agin = true;
        }
        if (counter >= 6)
        {
            counter = 0;
            agin = false;
        }
    }

    public void enemy_death_sound() => Gated(enemy_dead_sound);
    public void play_blast_shot() => Gated(player_blast_hit);
    public void play_enemy_hit_sound() => Gated(enemy_hit_sound);
    public void play_PickUpItem_Sound() => Play(pickupItem);
    public void OnBossCaught() => Play(Bossaught);
    public void ObjectiveCompleteSound() => Play(ObjectiveComplete);
    public void play_spotted_sound() { }
    public void play_kill_em_all() { }
    public void play_kill_them_all() { }

    /// <summary>
    /// The voice queue: a line sent while another is sounding waits for the whole of the first; only
    /// one line waits, and further lines during the wait play at once.
    /// </summary>
    public void generic_player(AudioClip? clip)
    {
        if (!Gate || clip == null) return;
        if (current_clip != null && IsSounding && !is_queued)
        {
            is_queued = true;
            queued_clip = clip;
            StartRoutine(PlayQueued(current_clip.Length));
            return;
        }
        current_clip = clip;
        Play(clip, generic_vol);
    }

    private IEnumerator PlayQueued(float wait)
    {
        yield return Wait.Seconds(wait);
        is_queued = false;
        current_clip = queued_clip;
        Play(queued_clip, generic_vol);
    }
}
