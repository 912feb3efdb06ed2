/*
 * Lets the music slider go down to 0 and hands its value to GameManager1.music_volume and the
 * music sources.
 */
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Music volume.</summary>
public sealed class music_value : stored_slider
{
    protected override string Key => PrefKeys.music_value;

    protected override float Min => 0f;

    protected override void AlsoSet(float value)
    {
        GameManager1.music_volume = value;
        ApplyToSources(music: true);
    }
}
