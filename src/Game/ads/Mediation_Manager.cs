using Curbside.Engine.Core;
using Curbside.Game.AdSdk;

using Curbside.Game.State;

namespace Curbside.Game.Ads;

/// <summary>
/// The game's side of the ads SDK: keeps a banner up, keeps an interstitial loaded for the menus to
/// show, changes scene when an interstitial closes (as <see cref="adtype"/> says), and pays rewarded ads
/// into "Coins". The first manager of a run survives scene loads; later ones live beside it with their
/// scenes, each running its own ads. The SDK raises its events in the frame loop, so every handler runs
/// on the main thread.
/// </summary>
public sealed class Mediation_Manager : Behaviour
{
    const string BannerScene = "Day_Truck 1";
    const float InterstitialPause = 65f;

    public string AdsAppKey = "";
    public string AdsBanner_Key = "";
    public string AdsInterstitial_Key = "";
    public string AdsRewarded_Key = "";

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;

    /// <summary>What closing an interstitial does (<see cref="adtype"/>).</summary>
    public static class AdType
    {
        public const int None = 0, LoadDayLevel = 1, NextLevel = 2, Retry = 3, RetryFromPause = 4;
    }

    /// <summary>The banner request from the menus of the banner scene (<see cref="MenuStatus"/>).</summary>
    public static class MenuState
    {
        public const int BannerUp = 0, NoMenu = 1, PauseOpened = 2;
    }

    public string LevelNameDay = "MainLevel";
    /// <summary>What closing an interstitial does: 0 nothing, 1 load <see cref="LevelNameDay"/>, 2 to 4 reload the active scene.</summary>
    public int adtype;
    /// <summary>An interstitial has closed and the 65 s countdown to the next request is running.</summary>
    public bool adclosed;
    public bool isRewardAvailable;
    public bool isBannerShow;
    /// <summary>Banner request from the menus in "Day_Truck 1": 1 no menu (banner hidden), 2 pause just opened, 0 banner up.</summary>
    public int MenuStatus = MenuState.NoMenu;
    /// <summary>Seconds of game time left before a closed interstitial is followed by a new request.</summary>
    public float timer = InterstitialPause;

    /// <summary>The first manager created in this run.</summary>
    public Mediation_Manager? instance => FirstOfRun(App);

    /// <summary>The first manager of the run (one application); kept in the run's services.</summary>
    public static Mediation_Manager? FirstOfRun(Application app) => app.Services.Find<Mediation_Manager>();

    protected override void Awake()
    {
        if (instance != null) return;
        App.Services.Set(this);
        World.KeepAcrossLoads(Owner);
    }

    protected override void Start()
    {
        AdNetwork.Of(App).Initialize(_ => { });
        RequestInterstitial();
        ShowAdsBanner();
    }

    protected override void Update()
    {
        if (adclosed) timer -= Time.deltaTime;
        if (!InterstitialLoaded && timer <= 0)
        {
            Log.Write("requesting ad as 65 sec are over");
            RequestInterstitial();
            timer = InterstitialPause;
            adclosed = false;
        }
        if (Scenes.ActiveSceneName == BannerScene)
        {
            if (MenuStatus == MenuState.PauseOpened)
            {
                ShowAdsBanner();
                MenuStatus = MenuState.BannerUp;
            }
            else if (MenuStatus == MenuState.NoMenu && bannerView != null) bannerView.Hide();
        }
    }

    bool InterstitialLoaded => interstitial != null && interstitial.IsLoaded();

    public void ShowAdsBanner()
    {
        if (bannerView != null) bannerView.Show();
        else RequestBanner();
    }

    public void HideBanner() => bannerView?.Hide();

    public void RequestBanner()
    {
        bannerView = new BannerView(Owner, AdsBanner_Key, AdSize.Banner, AdPosition.Top);
        bannerView.OnAdLoaded += HandleOnAdLoaded;
        bannerView.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        bannerView.OnAdOpening += HandleOnAdOpened;
        bannerView.OnAdClosed += HandleOnAdClosed;
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public void RequestInterstitial()
    {
        interstitial = new InterstitialAd(Owner, AdsInterstitial_Key);
        interstitial.OnAdFailedToLoad += HandleOnAdFailedToLoadInt;
        interstitial.OnAdOpening += HandleOnAdOpenedInt;
        interstitial.OnAdClosed += HandleOnAdClosedInt;
        interstitial.LoadAd(new AdRequest.Builder().Build());
        Log.Write("Interstitial ad requested");
    }

    public void Show_Interstital()
    {
        if (InterstitialLoaded) interstitial!.Show();
        else RequestInterstitial();
    }

    public void RequestRewarded()
    {
        rewardedAd = new RewardedAd(Owner, AdsRewarded_Key);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(new AdRequest.Builder().Build());
    }

    public void ShowRewardedVideo()
    {
        Log.Write("Reward function call...");
        if (rewardedAd != null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else RequestRewarded();
    }

    public void Adscene2() => adtype = AdType.LoadDayLevel;
    public void AdNextBtn() => adtype = AdType.NextLevel;
    public void AdRetryBtn() => adtype = AdType.Retry;
    public void AdRetryPausemen() => adtype = AdType.RetryFromPause;

    // ---- banner events ----
    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        Log.Write("HandleAdLoaded event received");
        isBannerShow = true;
    }

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");
    public void HandleOnAdClosed(object? sender, EventArgs args) => Log.Write("HandleAdClosed event received");

    // ---- interstitial events ----
    public void HandleOnAdFailedToLoadInt(object? sender, AdFailedToLoadEventArgs args) => Log.Write("Failed to Load Interstitial ad");
    public void HandleOnAdOpenedInt(object? sender, EventArgs args) => Log.Write("HandleAdOpened event received");

    public void HandleOnAdClosedInt(object? sender, EventArgs args)
    {
        adclosed = true;
        switch (adtype)
        {
            case AdType.LoadDayLevel: Scenes.LoadScene(LevelNameDay); break;
            case AdType.NextLevel:
            case AdType.Retry:
            case AdType.RetryFromPause: Scenes.LoadScene(Scenes.ActiveSceneName); break;
        }
        Log.Write("HandleAdClosed event received");
    }

    // ---- rewarded events ----
    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        Log.Write("HandleRewardedAdLoaded event received");
        isRewardAvailable = true;
    }

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Write("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) => isRewardAvailable = false;

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        double amount = args.Amount;
        // Halfway amounts go to the even coin count (2.5 pays 2, 3.5 pays 4).
        CoinBalance.Add(Prefs, CoinBalance.Whole(amount));
        Log.Write("HandleRewardedAdRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + args.Type);
        Log.Write("Reward Earn");
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Write("Reward Closed");
        RequestRewarded();
    }
}
