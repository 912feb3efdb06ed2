/*
 * Shows the ticks whose id equals the current language and hides the others, checking only when
 * activated.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The tick beside the language in use.</summary>
public sealed class language_ticks : Behaviour
{
    public List<(int Id, SceneObject Tick)> ticks = new();

    protected override void OnActivate()
    {
        int current = MainMenuScene.CurrentLanguage();
        foreach (var (id, tick) in ticks) tick.SetActive(id == current);
    }
}
