using Korvane.Platform.Kits.Ads;

namespace Korvane.Game.Frontend;

/// <summary>
/// A screen's own claim on a rewarded coin video. The SDK's completed event names no sender, so every
/// listening shop would otherwise pay for every video, whoever started it (two shops of one scene
/// paying 1000 for one video, a watch-to-unlock video paying coins too). A shop pays only for a video
/// it started itself, once: the claim is set when it shows one and dropped when that video closes or
/// fails to show.
/// </summary>
internal sealed class CoinVideo
{
    private readonly Action _onCompleted;
    private readonly Action _onEnded;
    private bool _subscribed;

    public CoinVideo(Action onCompleted)
    {
        _onCompleted = () =>
        {
            if (Pending)
            {
                Pending = false;
                onCompleted();
            }
        };
        _onEnded = () => Pending = false;
    }

    /// <summary>A video this screen started is on and has not yet paid or closed.</summary>
    public bool Pending { get; private set; }

    public void Subscribe()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        AdMediation.RewardedVideoCompleted += _onCompleted;
        AdMediation.RewardedVideoClosed += _onEnded;
        AdMediation.RewardedVideoFailedToShow += _onEnded;
    }

    public void Unsubscribe()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        AdMediation.RewardedVideoCompleted -= _onCompleted;
        AdMediation.RewardedVideoClosed -= _onEnded;
        AdMediation.RewardedVideoFailedToShow -= _onEnded;
    }

    /// <summary>Shows a rewarded video for <paramref name="placement"/> and claims it.</summary>
    public void Show(int placement)
    {
        Pending = true;
        AdMediation.ShowRewardedVideo(placement);
    }
}
