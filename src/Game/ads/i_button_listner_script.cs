using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The privacy info button: each press slides the privacy panel out, or back.</summary>
public sealed class i_button_listner_script : Behaviour
{
    public SceneObject? privacy_policy_button;
    public bool alter = true;

    public void i_button_listner()
    {
        var anim = privacy_policy_button?.GetComponent<Animator>();
        if (alter)
        {
            anim?.SetBool("move_back", false);
            anim?.SetBool("move_out", true);
            alter = false;
        }
        else
        {
            alter = true;
            anim?.SetBool("move_out", false);
            anim?.SetBool("move_back", true);
        }
    }
}
