using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Switches the showroom's 3D models: one on at a time (index = vehicle number), or all off.</summary>
public sealed class characer_selection_env : Behaviour
{
    /// <summary>The 3D models, index = vehicle number; index 0 is never a vehicle.</summary>
    public List<SceneObject?> characters = new();

    public void make_charater_on(int id)
    {
        if (characters.Count == 0) return;
        for (int i = 0; i < characters.Count; i++)
            if (i != id) characters[i]?.SetActive(false);
        if (id >= 0 && id < characters.Count) characters[id]?.SetActive(true);
    }

    public void make_allcharater_off()
    {
        foreach (var c in characters) c?.SetActive(false);
    }
}
