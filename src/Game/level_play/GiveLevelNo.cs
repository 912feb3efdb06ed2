using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// Labels the level buttons of the level selection "LEVEL 1", "LEVEL 2" ... (in the chosen language)
/// on every activation. A text that shows a translated word of its own ("LOCKED", "UNAVAILABLE") is
/// no level label and is left alone, in every language.
/// </summary>
public sealed class GiveLevelNo : Behaviour
{
    public const string LockedText = "LOCKED";
    public const string LevelKey = "LEVEL";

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
            foreach (var text in button.GetComponentsInChildren<UiText>(includeInactive: true))
            {
                if (text.Text == LockedText || text.Object.GetComponent<ITranslatable>() != null) continue;
                Langauge_Changer_UI_Text.Show(text, LevelKey);
                text.Text += " " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                count++;
            }
        }
    }
}
