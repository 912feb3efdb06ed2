/*
 * Numbers the texts under the unlocked and then the locked buttons in two separate passes, or does
 * nothing without a level_selection_locking.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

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
        // Restarts for each array, so locked buttons also begin at LEVEL 1.
        count = 1;
        for (int i = 1; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button == null) continue;
            foreach (var text in button.GetComponentsInChildren<UiText>())
            {
                if (text.Text == LockedText) continue;
                text.Text = "LEVEL " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Advances per text written, not per button: a null slot uses no number, two such
                // texts use two.
                count++;
            }
        }
    }
}
