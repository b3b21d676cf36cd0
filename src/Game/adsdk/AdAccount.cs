using Curbside.Engine.Core;

namespace Curbside.Game.AdSdk;

/// <summary>
/// The ad account as the simulated network sees it: what it pays for a watched rewarded ad, whether it
/// has ads to fill requests with, and how long things take. Set on the scene object that requests ads;
/// a requester without one gets the network's defaults. Read when a load completes, so a change made
/// while a load is under way decides that load.
/// </summary>
public sealed class AdAccount : Component
{
    /// <summary>Reward of a rewarded ad watched to its end: a fair share of what a vehicle costs.</summary>
    public double RewardAmount = 100;
    public string RewardType = "Coins";
    /// <summary>Share of load requests that are filled, 0..1. 0 makes every load fail with "No fill".</summary>
    public float FillRate = 1f;
    /// <summary>Seconds of the run (the unscaled clock) a load takes before it completes or fails.</summary>
    public float LoadSeconds = 1.5f;
    /// <summary>When true a loaded rewarded ad fails to show (its "failed to show" event fires instead).</summary>
    public bool FailToShow;
    /// <summary>Real seconds before an interstitial offers its close button.</summary>
    public float InterstitialCloseSeconds = 5f;
    /// <summary>Real seconds of a rewarded video (at most 15); the reward is earned only when it has played to its end.</summary>
    public float RewardedSeconds = 15f;
    /// <summary>
    /// Frequency cap: seconds of play (time in a level, unpaused) after an interstitial closes before the
    /// next one is reported loaded. A load that finishes sooner is held by the network until then.
    /// </summary>
    public float InterstitialCapSeconds = 180f;
    /// <summary>Seconds at the start of a run (menus included) in which no interstitial is reported loaded.</summary>
    public float QuietStartSeconds = 180f;
}
