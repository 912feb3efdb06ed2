using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>A text that shows itself again in the chosen language when the language changes.</summary>
public interface ITranslatable
{
    void Refresh();
}
