/*
 * Holds no state of its own: each property reads and writes GameSession.Current at the moment of
 * the call, so the values belong to whichever session is current then.
 */
using System.Collections;
using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>Run-wide volumes and the return-to-level-selection flag.</summary>
public static class GameManager1
{
    public static float sound_volume { get => GameSession.Current.SoundVolume; set => GameSession.Current.SoundVolume = value; }
    public static float music_volume { get => GameSession.Current.MusicVolume; set => GameSession.Current.MusicVolume = value; }
    public static bool make_character_selection { get => GameSession.Current.MakeCharacterSelection; set => GameSession.Current.MakeCharacterSelection = value; }
}
