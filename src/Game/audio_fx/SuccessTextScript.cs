/*
 * Types a caption one letter per TextAdd call, with count as the index into ch; deactivation
 * clears text and index together, so the next run starts at the first letter.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The "SUCCESS" caption, spelled out one letter per animation event.</summary>
public sealed class SuccessTextScript : Behaviour
{
    public UiText? success;
    public int count;
    public char[] ch = "SUCCESS".ToCharArray();
    public AudioClip? type;

    public void TextAdd()
    {
        // Once count reaches ch.Length, further calls add nothing.
        if (success == null || count >= ch.Length) return;
        success.Text += ch[count];
        count++;
    }

    public void plau_sound()
    {
        var source = GetComponent<AudioSource>();
        if (source != null && type != null) source.PlayOneShot(type);
    }

    protected override void OnDeactivate()
    {
        if (success != null) success.Text = "";
        count = 0;
    }
}
