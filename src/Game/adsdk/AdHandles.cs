using Curbside.Engine.Core;

namespace Curbside.Game.AdSdk;

/// <summary>
/// What every ad shares: the ad unit it was made for, the scene object that asked for it (its ad account
/// and its lifetime: an ad whose requester is gone raises no more events and its overlay goes with it).
/// </summary>
public abstract class AdHandle
{
    protected AdHandle(SceneObject requester, string adUnitId)
    {
        Requester = requester;
        AdUnitId = adUnitId ?? "";
        Network = AdNetwork.Of(requester.World.App);
    }

    public SceneObject Requester { get; }
    public string AdUnitId { get; }
    internal AdNetwork Network { get; }
    protected AdAccount Account => Network.AccountOf(Requester);
    protected bool RequesterGone => Requester.IsDestroyed;

    /// <summary>Loads in progress (a second load while one runs is ignored, as one ad holds one creative).</summary>
    protected bool Loading { get; private set; }

    protected void StartLoad(Action onLoaded, Action<string> onFailed)
    {
        if (Loading) return;
        Loading = true;
        Network.ScheduleLoad(Account, error =>
        {
            Loading = false;
            if (RequesterGone) return;
            if (error == null) onLoaded(); else onFailed(error);
        });
    }

    protected void Raise(EventHandler<EventArgs>? h) => Network.Post(() => { if (!RequesterGone) h?.Invoke(this, EventArgs.Empty); });
}

/// <summary>A banner: shown as soon as it has loaded, until hidden.</summary>
public sealed class BannerView : AdHandle
{
    readonly AdSize size;
    readonly AdPosition position;
    SceneObject? overlay;
    bool hidden;

    public BannerView(SceneObject requester, string adUnitId, AdSize size, AdPosition position) : base(requester, adUnitId)
    {
        this.size = size;
        this.position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded { get; private set; }
    /// <summary>On screen now.</summary>
    public bool IsShown => overlay != null && !overlay.IsDestroyed && overlay.ActiveSelf;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        StartLoad(() =>
        {
            IsLoaded = true;
            overlay ??= AdOverlays.Banner(Requester, size, position, Clicked);
            overlay.SetActive(!hidden);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }, error => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)));
    }

    public void Show()
    {
        hidden = false;
        overlay?.SetActive(true);
    }

    public void Hide()
    {
        hidden = true;
        overlay?.SetActive(false);
    }

    /// <summary>Removes the banner for good.</summary>
    public void Destroy()
    {
        overlay?.Destroy();
        overlay = null;
        IsLoaded = false;
    }

    // There is no landing page to open (nothing leaves the game): a tap opens and at once closes the ad.
    void Clicked()
    {
        Raise(OnAdOpening);
        Raise(OnAdClosed);
    }
}

/// <summary>What the interstitial and the rewarded ad share: one load at a time, loaded until shown.</summary>
public abstract class FullScreenAd : AdHandle
{
    protected bool loaded, showing;

    protected FullScreenAd(SceneObject requester, string adUnitId) : base(requester, adUnitId) { }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True from the end of a successful load until the ad is shown.</summary>
    public bool IsLoaded() => loaded;

    public void LoadAd(AdRequest request)
    {
        _ = request;
        if (loaded || showing) return;
        StartLoad(() => ReportLoaded(() =>
            {
                if (RequesterGone) return;
                loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }),
            error => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error)));
    }

    /// <summary>How a finished load reaches the game: at once, unless the kind of ad is capped.</summary>
    protected virtual void ReportLoaded(Action report) => report();

    protected void Opened() => Raise(OnAdOpening);

    protected void Closed()
    {
        showing = false;
        Raise(OnAdClosed);
    }
}

/// <summary>A full-screen ad between screens, closable after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(SceneObject requester, string adUnitId) : base(requester, adUnitId) { }

    // Frequency capping: the network holds a finished load until the account's cap and quiet start allow it.
    protected override void ReportLoaded(Action report) => Network.ReportInterstitialLoaded(Account, report);

    /// <summary>Shows a loaded ad; does nothing otherwise.</summary>
    public void Show()
    {
        if (!loaded || showing || RequesterGone) return;
        loaded = false;
        showing = true;
        Network.InterstitialOpened();
        AdOverlays.Interstitial(Requester, Account.InterstitialCloseSeconds, () => { Network.InterstitialClosed(); Closed(); });
        Opened();
    }
}

/// <summary>A video that pays its reward only when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(SceneObject requester, string adUnitId) : base(requester, adUnitId) { }

    /// <summary>No video asks more of the player than this.</summary>
    public const float MaxRewardedSeconds = 15f;

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;

    public void Show()
    {
        if (!loaded || showing || RequesterGone) return;
        loaded = false;
        var account = Account;
        if (account.FailToShow)
        {
            Network.Post(() => { if (!RequesterGone) OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("The ad could not be shown")); });
            return;
        }
        showing = true;
        // The reward is what the account pays at the moment the video starts.
        var reward = new Reward(account.RewardAmount, account.RewardType);
        AdOverlays.Rewarded(Requester, Math.Min(account.RewardedSeconds, MaxRewardedSeconds), reward,
            watched: () => Network.Post(() => { if (!RequesterGone) OnUserEarnedReward?.Invoke(this, reward); }),
            closed: Closed);
        Opened();
    }
}
