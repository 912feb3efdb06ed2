using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Steering sensitivity, kept between 0.1 and 1.</summary>
public sealed class sensitivity_value : stored_slider
{
    protected override string Key => PrefKeys.sen_value;

    protected override float Min => 0.1f;
}
