using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Cross-fades the own legacy animation to a named clip when told to.</summary>
public sealed class fade : Behaviour
{
    public Animation? anim;
    public string anim_name = "";

    protected override void OnFirstFrame() => anim = GetComponent<Animation>();

    public void fade_in()
    {
        anim ??= GetComponent<Animation>();
        anim?.CrossFade(anim_name);
    }
}
