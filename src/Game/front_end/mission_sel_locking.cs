using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The two mission badges of the level selection: the second opens once all 60 levels of the first are open.</summary>
public sealed class mission_sel_locking : Behaviour
{
    /// <summary>Levels in one mission.</summary>
    public const int levels_in_mission = 60;

    public int levels_unlocked;
    public SceneObject?[] mission_locked = Array.Empty<SceneObject?>();
    public SceneObject?[] mission_unlocked = Array.Empty<SceneObject?>();

    protected override void OnActivate()
    {
        levels_unlocked = Prefs.GetInt(PrefKeys.levels_unlocked);
        int reached = levels_unlocked / levels_in_mission;
        for (int i = 0; i <= 1; i++)
        {
            bool locked = reached < i;
            if (i < mission_unlocked.Length) mission_unlocked[i]?.SetActive(!locked);
            if (i < mission_locked.Length) mission_locked[i]?.SetActive(locked);
            World.Find(Camera.MainCameraTag)?.Send(nameof(play_btn_Sound.Click));
        }
    }
}
