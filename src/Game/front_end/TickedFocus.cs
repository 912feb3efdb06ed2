using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>
/// On a panel of choices that marks the one in use with a tick (the languages, the driving
/// controls), a keyboard or gamepad player lands on the ticked choice when the panel opens.
/// Put it after whatever sets the ticks on opening.
/// </summary>
public sealed class TickedFocus : Behaviour
{
    public const string TickName = "tick";

    public UiNavigator? navigator;

    protected override void OnActivate()
    {
        if (navigator is not { KeyboardMode: true }) return;
        // Its buttons are being shown along with it: not all of them count as active yet.
        foreach (var b in Object.GetComponentsInChildren<UiButton>(includeInactive: true))
            foreach (var c in b.Object.Transform.Children)
                if (c.Object.Name == TickName && c.Object.ActiveSelf && b.Object.ActiveSelf)
                {
                    navigator.Focus(b);
                    return;
                }
    }
}
