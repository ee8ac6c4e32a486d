using Engine.Core;
using TarvikDatabaseIds;

namespace Ads.Mediation;

/// <summary>
/// The one road from every ad module back to the game and to the ad server. Each event does, in
/// this order: its side effect on the mediation (a full-screen ad hides the banner), the facade's
/// event for the game, and a report that runs on its own. Modules pass their own source; the
/// mediation passes <see cref="AdSource.none"/>.
/// </summary>
internal sealed class TarvikAdHandlers
{
    /// <summary>This app's id at the ad server for the resolved device; goes into every report.</summary>
    public string appId = "";

    /// <summary>Where the report routines run (the manager's routine component too).</summary>
    public Component mainThread;

    /// <summary>The facade whose events are raised; through it the manager is reached.</summary>
    public TarvikAds adsCallBack;

    public SubmitReport reporting;

    /// <summary>Each source's last load result per ad type, for the debugger; nothing here reads it.</summary>
    internal readonly LoadResults loads = new();

    private readonly AdSettingsLoader settingsLoader;

    public TarvikAdHandlers(TarvikAds CALL_BACK, Component MAIN_THREAD, Device CURR_DEVICE)
    {
        ArgumentNullException.ThrowIfNull(CALL_BACK);
        ArgumentNullException.ThrowIfNull(MAIN_THREAD);
        var context = MAIN_THREAD.Context;
        reporting = new SubmitReport(context.Http, context.Log);
        settingsLoader = new AdSettingsLoader(context.Resources, context.Log);

        var settings = LoadSettings(CURR_DEVICE);
        reporting.ServerLoc = settings.TargetServer;
        var device = CURR_DEVICE;
        if (CURR_DEVICE == Device.Development)
        {
            device = settings.DevTarget;
            reporting.ServerLoc = settings.DevServer;
        }
        appId = settings.AppIdFor(device);
        adsCallBack = CALL_BACK;
        mainThread = MAIN_THREAD;
    }

    /// <summary>The house-ad settings, checked for the device as given (a development build is not checked).</summary>
    public TarvikModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.TarvikAdHandlers, CURR_DEVICE);

    public void OnBannerLoaded(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnBannerLoaded.Invoke();
        Report(MODULE, AdType.Banner, AdAction.Loaded, Ad_Id);
    }

    public void OnBannerShown(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnBannerShown.Invoke();
        Report(MODULE, AdType.Banner, AdAction.Shown, Ad_Id);
    }

    public void OnBannerClicked(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnBannerClicked.Invoke();
        Report(MODULE, AdType.Banner, AdAction.Clicked, Ad_Id);
    }

    public void OnBannerClosed(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnBannerClosed.Invoke();
        Report(MODULE, AdType.Banner, AdAction.Closed, Ad_Id);
    }

    public void OnBannerFailedToLoad(AdSource MODULE, string? ERROR_MESSAGE = null)
    {
        adsCallBack.OnBannerFailedToLoad.Invoke();
        Report(MODULE, AdType.Banner, AdAction.FailedToLoad, null, ERROR_MESSAGE);
    }

    public void OnBannerLeavingApp(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnBannerLeavingApp.Invoke();
        Report(MODULE, AdType.Banner, AdAction.LeavingApp, Ad_Id);
    }

    public void OnInterstitialLoaded(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnInterstitialLoaded.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.Loaded, Ad_Id);
    }

    /// <summary>Hides the banner first, so the game hears of the interstitial with the banner already gone.</summary>
    public void OnInterstitialShown(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.ads?.HideBanner();
        adsCallBack.OnInterstitialShown.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.Shown, Ad_Id);
    }

    /// <summary>A network adapter passes its failure text as the id; it is reported in "AD_ID".</summary>
    public void OnInterstitialFailedToLoad(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnInterstitialFailedToLoad.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.FailedToLoad, Ad_Id);
    }

    public void OnInterstitialClicked(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnInterstitialClicked.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.Clicked, Ad_Id);
    }

    public void OnInterstitialClosed(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnInterstitialClosed.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.Closed, Ad_Id);
    }

    public void OnInterstitialLeavingApp(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnInterstitialLeavingApp.Invoke();
        Report(MODULE, AdType.Interstitial, AdAction.LeavingApp, Ad_Id);
    }

    public void OnRewardLoaded(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnRewardLoaded.Invoke();
        Report(MODULE, AdType.Reward, AdAction.Loaded, Ad_Id);
    }

    public void OnRewardShown(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.ads?.HideBanner();
        adsCallBack.OnRewardShown.Invoke();
        Report(MODULE, AdType.Reward, AdAction.Shown, Ad_Id);
    }

    public void OnRewardFailedToLoad(AdSource MODULE, string? ERROR_MESSAGE = null)
    {
        adsCallBack.OnRewardFailedToLoad.Invoke();
        Report(MODULE, AdType.Reward, AdAction.FailedToLoad, null, ERROR_MESSAGE);
    }

    public void OnRewardFailedToShow(AdSource MODULE, string? ERROR_MESSAGE = null)
    {
        adsCallBack.OnRewardFailedToShow.Invoke();
        Report(MODULE, AdType.Reward, AdAction.RewardFailedToShow, null, ERROR_MESSAGE);
    }

    /// <summary>The game hears the reward's name and amount; the server hears only the name.</summary>
    public void OnRewardGiveReward(AdSource MODULE, string REWARD_TYPE, double REWARD_GIVEN, string? Ad_Id = null)
    {
        adsCallBack.OnRewardGiveReward.Invoke(REWARD_TYPE, REWARD_GIVEN);
        Report(MODULE, AdType.Reward, AdAction.RewardGiven, Ad_Id, REWARD_TYPE);
    }

    public void OnRewardClosed(AdSource MODULE, string? Ad_Id = null)
    {
        adsCallBack.OnRewardClosed.Invoke();
        Report(MODULE, AdType.Reward, AdAction.Closed, Ad_Id);
    }

    /// <summary>
    /// Reported only. The reward is still on screen when it is clicked and its own close follows,
    /// so raising the facade's close here would bring the banner back over a showing ad.
    /// </summary>
    public void OnRewardClicked(AdSource MODULE, string? Ad_Id = null)
    {
        Report(MODULE, AdType.Reward, AdAction.Clicked, Ad_Id);
    }

    /// <summary>A module asks its SDK (or, for house ads, its cache) for an ad; the next result of that type is timed from here.</summary>
    internal void LoadRequested(AdSource MODULE, AdType TYPE) => loads.Requested(MODULE, TYPE, Now);

    /// <summary>A module gave up its request of that type, so no result will come for it.</summary>
    internal void LoadCancelled(AdSource MODULE, AdType TYPE) => loads.Cancelled(MODULE, TYPE);

    /// <summary>Keeps a text a module has for its last result when the event's report carries none.</summary>
    internal void LoadMessage(AdSource MODULE, AdType TYPE, string MESSAGE) => loads.AddMessage(MODULE, TYPE, MESSAGE);

    private double Now => mainThread.Time.RealtimeSinceStartupAsDouble;

    private void Report(AdSource source, AdType type, AdAction action, string? id, string? message = null)
    {
        var outcome = action switch
        {
            AdAction.Loaded => LoadOutcome.Loaded,
            AdAction.FailedToLoad => LoadOutcome.FailedToLoad,
            AdAction.Shown => LoadOutcome.Shown,
            AdAction.RewardFailedToShow => LoadOutcome.FailedToShow,
            _ => LoadOutcome.None,
        };
        // A failure's text travels in the message, or for an interstitial in the id; a load's id names the ad.
        if (outcome != LoadOutcome.None)
            loads.Finished(source, type, outcome, string.IsNullOrEmpty(message) ? id : message, Now);
        mainThread.StartCoroutine(reporting.SubmitAdReport(appId, source, type, action, id, message));
    }
}
