/*
 * Lets the sound slider reach 0, at which popup_scaling skips its hit sound and grows at its plain
 * pace.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Sound-effect volume.</summary>
public sealed class sound_value : stored_slider
{
    protected override string Key => PrefKeys.sound_value;

    protected override float Min => 0f;

    protected override void AlsoSet(float value)
    {
        GameManager1.sound_volume = value;
        ApplyToSources(music: false);
    }
}
