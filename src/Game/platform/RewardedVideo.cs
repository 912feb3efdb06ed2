using AirtimeRush.Engine;

namespace AirtimeRush;

/// <summary>The rewarded-video side of the ad service: is a video ready, and show one.</summary>
public interface IRewardedVideo
{
    /// <summary>Whether any network has a rewarded video ready to show now.</summary>
    bool IsReady { get; }

    /// <summary>
    /// Shows a video chosen by the service. <paramref name="onComplete"/> gets (watched to the end,
    /// advertiser) when it closes; with no video ready nothing is shown and it is not called.
    /// </summary>
    void Show(Action<bool, string> onComplete);
}

/// <summary>The desktop build has no ad network yet: never a video to show.</summary>
public sealed class LocalRewardedVideo : IRewardedVideo
{
    public const string NoVideoText = "No video available";

    public bool IsReady => false;

    public void Show(Action<bool, string> onComplete) => Log.Info(NoVideoText);
}

/// <summary>The rewarded-video service the game uses (the session's); the ad integration (or a test) replaces it.</summary>
public static class RewardedVideo
{
    public static IRewardedVideo Service
    {
        get => GameSession.Current.RewardedVideo;
        set => GameSession.Current.RewardedVideo = value;
    }
}
