using System.Collections;
using System.Xml.Linq;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Ads.House;
using Ads.Networks.AdMob;
using Ads.Networks.AppLovin;
using Ads.Platform.Protocol;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.Mediation;

/// <summary>
/// The mediation. At start it resolves the device and its settings, refreshes the cached priority
/// list of each ad type from the ad server and creates the modules they name. Then, for every
/// banner, interstitial and reward, it finds the source that serves it (a forced source, the
/// server's choice, a weighted pick from the cached lists, or the house ads when offline) and
/// dispatches show, hide and destroy requests to that module.
/// </summary>
internal sealed class TarvikAdManager : Downloads
{
    public const string NoLocalAdsError = "TarvikAdManagerError 03 - No Local Ads";
    public const string NoOtherModuleError = "TarvikAdManagerError 04 - No Local Ads";
    public const string OfflineError = "TarvikAdManagerError 03 - Offline & No Local Ads";

    public string app = "";
    public string[] supportedAds = Array.Empty<string>();
    public List<string> enabledAds;
    public string localFolder;
    public string localBannerAd;
    public string localIntersitialAd;
    public string localRewardAd;
    public string ads;
    public string servedUri;
    public List<ServedAd>? localBannerType;
    public List<ServedAd>? localInterstitialType;
    public List<ServedAd>? localRewardType;
    public FileManager dataManager;
    public Component mainMonoThread;
    public string currentShownBanner;
    public string currentShownInterstitial;
    public string currentShownReward;
    public iAdModule? tarvikAds;
    public iAdModule? adMobAds;
    public iAdModule? appLovinAds;
    public TarvikAdHandlers adHandler;
    public Device currentDevice;
    public bool adsReady;

    // The lists the last run stored, being read; taken over by the start-up.
    private readonly BackgroundJob<StoredPriorityLists> storedLists;
    public bool selectingBanner;
    public bool selectingInterstitial;
    public bool selectingReward;
    public AdSource forceSource;

    /// <summary>What the last exchange with the ad server found out about it; nothing that serves ads reads it.</summary>
    public ServerReachability reachability;

    /// <summary>The house-ad settings the manager was built with.</summary>
    internal readonly TarvikModuleSettings settings;

    /// <summary>The public pages probed, in this order, when the ad server does not answer.</summary>
    public string firstProbePage = ConnectivityProbes.FirstPage;
    public string secondProbePage = ConnectivityProbes.SecondPage;

    /// <summary>
    /// Makes the module of an id (the house module, AdMob, AppLovin), or null for any other text.
    /// Replaceable so that a test can watch the dispatch without the live modules; set it before
    /// start-up ends.
    /// </summary>
    public Func<string, iAdModule?> moduleFactory;

    private readonly AdSettingsLoader settingsLoader;
    private readonly Log log;
    private readonly Random random;

    public TarvikAdManager(Component MONOTHREAD, Device CURRENT_DEVICE, TarvikAdHandlers AD_HANDLER)
        : base((MONOTHREAD ?? throw new ArgumentNullException(nameof(MONOTHREAD))).Context.Http)
    {
        var context = MONOTHREAD.Context;
        log = context.Log;
        random = context.Random;
        settingsLoader = new AdSettingsLoader(context.Resources, context.Log);
        moduleFactory = CreateModule;

        enabledAds = new List<string>();
        localFolder = LocalFolders.localFolder;
        localBannerAd = LocalFiles.localBannerAd;
        localIntersitialAd = LocalFiles.localIntersitialAd;
        localRewardAd = LocalFiles.localRewardAd;
        ads = "AppAds/GetAds.php";
        servedUri = "AppAds/ServeAds.php";
        dataManager = new FileManager(context);
        currentShownBanner = "";
        currentShownInterstitial = "";
        currentShownReward = "";
        forceSource = AdSource.none;

        mainMonoThread = MONOTHREAD;
        adHandler = AD_HANDLER ?? throw new ArgumentNullException(nameof(AD_HANDLER));
        currentDevice = CURRENT_DEVICE;

        settings = LoadSettings(CURRENT_DEVICE);
        ads = settings.GetAdsUri;
        servedUri = settings.ServeAdsUri;
        serverLoc = settings.TargetServer;
        if (CURRENT_DEVICE == Device.Development)
        {
            currentDevice = settings.DevTarget;
            serverLoc = settings.DevServer;
        }
        app = settings.AppIdFor(currentDevice);
        supportedAds = GetSupportedDevices(currentDevice);

        // The lists of the last run are read off the main thread; the start-up takes them over first.
        var files = dataManager;
        string banner = localBannerAd, interstitial = localIntersitialAd, reward = localRewardAd, folder = localFolder;
        storedLists = context.Background.Run(() => new StoredPriorityLists(
            StoredLists.Load<ServedAd>(files, banner, folder),
            StoredLists.Load<ServedAd>(files, interstitial, folder),
            StoredLists.Load<ServedAd>(files, reward, folder)));

        mainMonoThread.StartCoroutine(InitilizeLocalAds());
    }

    /// <summary>The house-ad settings, checked for the device a development build stands for.</summary>
    public TarvikModuleSettings LoadSettings(Device CURR_DEVICE) => settingsLoader.LoadSettings(SettingsOwners.TarvikAdManager, CURR_DEVICE);

    /// <summary>The modules whose settings records exist and enable this device, in the order house ads, AdMob, AppLovin.</summary>
    public string[] GetSupportedDevices(Device CURR_DEVICE)
    {
        var supported = new List<string>();
        if (CURR_DEVICE is not (Device.Google or Device.Apple or Device.Amazon))
            return supported.ToArray();
        bool android = CURR_DEVICE is Device.Google or Device.Amazon;

        var house = settingsLoader.Find<TarvikModuleSettings>(AdSetting.TarvikAds);
        var houseEnabled = house is not null && CURR_DEVICE switch
        {
            Device.Google => house.AndroidEnabled,
            Device.Apple => house.iOSEnabled,
            _ => house.AmazonEnabled,
        };
        if (houseEnabled)
            supported.Add(ModuleIds.TarvikAds);

        var adMob = settingsLoader.Find<AdMobModuleSettings>(AdSetting.AdMob);
        if (adMob is not null && (android ? adMob.AndroidEnabled : adMob.iOSEnabled))
            supported.Add(ModuleIds.AdMob);

        var appLovin = settingsLoader.Find<AppLovinModuleSettings>(AdSetting.AppLovin);
        if (appLovin is not null && (android ? appLovin.AndroidEnabled : appLovin.iOSEnabled))
            supported.Add(ModuleIds.AppLovin);

        return supported.ToArray();
    }

    /// <summary>
    /// Start-up: the three lists one after the other, then the modules, then ready. The modules are
    /// those of <see cref="ProcessAndInitilizeAdModule"/>, in its order, but one a frame: each builds
    /// objects and reads its settings, and the frame that finishes the last list has its reply to take.
    /// </summary>
    public IEnumerator InitilizeLocalAds()
    {
        yield return storedLists;
        (localBannerType, localInterstitialType, localRewardType) = storedLists.Result;
        yield return DownloadAdsList(AdType.Banner);
        yield return DownloadAdsList(AdType.Interstitial);
        yield return DownloadAdsList(AdType.Reward);
        foreach (var id in ModulesToEnable())
        {
            if (supportedAds.Contains(id) && ModuleFor(id) is null)
                yield return null;
            EnableModule(id);
        }
        adsReady = true;
    }

    /// <summary>Refreshes one cached list; a failed, refused or unreadable reply keeps the list as it was.</summary>
    public IEnumerator DownloadAdsList(AdType ADTOSERVE)
    {
        var form = AdServerRequests.PriorityLists(app, ADTOSERVE, supportedAds);
        var download = new CoroutineWithData(mainMonoThread, DownloadString(ads, form));
        yield return download.coroutine;
        TryCastMethod.TryCast(download.result, out string? reply);
        // A refusal is an answer too: only a request that got none says the server is not there.
        reachability = reply is null || reply.StartsWith(DownloadFailed, StringComparison.Ordinal)
            ? ServerReachability.ListsUnanswered
            : ServerReachability.Online;
        var read = ReplyReading.Read(mainMonoThread.Context, reply, AdServerReplies.ReadPriorityList);
        yield return read;
        if (read.Result is { } list)
            TakeAdList(ADTOSERVE, list);
    }

    /// <summary>Replaces and saves the list of a type with the reply's entries of positive weight, in document order.</summary>
    public void ProcessAdList(AdType ADTOSERVE, XDocument DOC)
    {
        if (AdServerReplies.ReadPriorityList(DOC) is { } list)
            TakeAdList(ADTOSERVE, list);
    }

    private void TakeAdList(AdType ADTOSERVE, List<ServedAd> list)
    {
        switch (ADTOSERVE)
        {
            case AdType.Banner:
                localBannerType = list;
                Save(list, localBannerAd);
                break;
            case AdType.Interstitial:
                localInterstitialType = list;
                Save(list, localIntersitialAd);
                break;
            case AdType.Reward:
                localRewardType = list;
                Save(list, localRewardAd);
                break;
        }
    }

    /// <summary>Creates the modules the cached lists name (when any list exists), else every supported module.</summary>
    public void ProcessAndInitilizeAdModule()
    {
        foreach (var id in ModulesToEnable())
            EnableModule(id);
    }

    // The ids to enable in order, with repeats: each entry of the cached lists (when any list
    // exists), else every supported module.
    private List<string> ModulesToEnable()
    {
        var ids = new List<string>();
        var lists = new[] { localBannerType, localInterstitialType, localRewardType }.OfType<List<ServedAd>>().ToList();
        if (lists.Count == 0)
        {
            ids.AddRange(supportedAds);
            return ids;
        }
        foreach (var list in lists)
        {
            foreach (var entry in list)
                ids.Add(entry.adType);
        }
        return ids;
    }

    // A listed id that is not supported is only logged; a module made already is not made again.
    private void EnableModule(string id)
    {
        if (supportedAds.Contains(id))
            InitilizeAdModule(id);
        log.Info("Enabling " + id);
    }

    /// <summary>Creates the module of an id once; an existing module or an unknown id does nothing. Supported modules are not consulted.</summary>
    public void InitilizeAdModule(string AD_PROVIDER)
    {
        switch (AD_PROVIDER)
        {
            case ModuleIds.TarvikAds when tarvikAds is null:
                tarvikAds = Enable(AD_PROVIDER);
                break;
            case ModuleIds.AdMob when adMobAds is null:
                adMobAds = Enable(AD_PROVIDER);
                break;
            case ModuleIds.AppLovin when appLovinAds is null:
                appLovinAds = Enable(AD_PROVIDER);
                break;
        }
    }

    public bool CheckIfAdsEnabled(string ENABLED_ADS) => enabledAds.Contains(ENABLED_ADS);

    /// <summary>Forces a source for every following ad, or releases it when that source is forced already.</summary>
    public void ToggleAd(AdSource AD_SOURCE) => forceSource = AD_SOURCE == forceSource ? AdSource.none : AD_SOURCE;

    public void ShowBanner()
    {
        if (currentShownBanner != "")
            ModuleFor(currentShownBanner)?.ShowBannerAd();
        else if (!selectingBanner)
            mainMonoThread.StartCoroutine(ChooseBannerAd());
    }

    /// <summary>Hides the banner; its source stays, so a later show brings the same banner back.</summary>
    public void HideBanner() => ModuleFor(currentShownBanner)?.HideBannerAd();

    /// <summary>
    /// Destroys the banner, or cancels its choice when no built module serves it. A source whose
    /// module could not be built counts as such a choice: cancelling it makes the banner idle, so
    /// the next show chooses afresh (say, once a forced source is released) instead of never again.
    /// </summary>
    public void DestroyBanner()
    {
        if (ModuleFor(currentShownBanner) is { } module)
            module.DestroyBannerAd();
        else
            selectingBanner = false;
        currentShownBanner = "";
    }

    public void ShowInterstitial()
    {
        if (currentShownInterstitial != "")
            ModuleFor(currentShownInterstitial)?.ShowInterstitialAd();
        else if (!selectingInterstitial)
            mainMonoThread.StartCoroutine(ChooseInterstitalAd());
    }

    /// <summary>Hides the interstitial, or cancels its choice when no built module serves it (see <see cref="DestroyBanner"/>); then the close step.</summary>
    public void HideInterstitial()
    {
        if (ModuleFor(currentShownInterstitial) is { } module)
            module.HideInterstitial();
        else
            selectingInterstitial = false;
        OnInterstitialAdClose();
    }

    /// <summary>Brings back a banner hidden by the interstitial, and lets the next interstitial be chosen afresh.</summary>
    public void OnInterstitialAdClose()
    {
        if (currentShownBanner != "")
            ShowBanner();
        currentShownInterstitial = "";
    }

    public void ShowRewardVideo()
    {
        if (currentShownReward != "")
            ModuleFor(currentShownReward)?.ShowRewardVideo();
        else if (!selectingReward)
        {
            log.Info("Looking for Reward");
            mainMonoThread.StartCoroutine(ChooseRewardAd());
        }
    }

    public void HideRewardVideo()
    {
        if (ModuleFor(currentShownReward) is { } module)
            module.HideRewardVideo();
        else
            selectingReward = false;
        OnRewardAdClose();
    }

    public void OnRewardAdClose()
    {
        if (currentShownBanner != "")
            ShowBanner();
        currentShownReward = "";
    }

    /// <summary>
    /// The source for one ad type; the answer is the routine's last value: a module id, an error
    /// text holding "Error", or nothing when the server's choice could not be read.
    /// </summary>
    public IEnumerator ServeAd(AdType ADTOSERVE)
    {
        while (!adsReady)
            yield return null;

        if (forceSource != AdSource.none)
        {
            string forced = ModuleIds.Of(forceSource);
            log.Info("Forced Ad from: " + forced);
            yield return forced;
            yield break;
        }

        var serverCheck = new CoroutineWithData(mainMonoThread, CheckOnline());
        yield return serverCheck.coroutine;
        if (serverCheck.result is true)
        {
            reachability = ServerReachability.Online;
            var form = AdServerRequests.SourceChoice(app, ADTOSERVE, enabledAds);
            var choice = new CoroutineWithData(mainMonoThread, DownloadString(servedUri, form));
            yield return choice.coroutine;
            TryCastMethod.TryCast(choice.result, out string? reply);
            var read = ReplyReading.Read(mainMonoThread.Context, reply, AdServerReplies.ReadServedAd);
            yield return read;
            if (read.Result is { } served)
                yield return served;
            yield break;
        }

        reachability = ServerReachability.Probing;
        var probe = new CoroutineWithData(mainMonoThread, CheckOnline(firstProbePage));
        yield return probe.coroutine;
        if (probe.result is not true)
        {
            probe = new CoroutineWithData(mainMonoThread, CheckOnline(secondProbePage));
            yield return probe.coroutine;
        }

        reachability = probe.result is true ? ServerReachability.ServerDown : ServerReachability.Offline;
        if (probe.result is true)
            yield return CachedChoice(ADTOSERVE);
        else
            yield return enabledAds.Contains(ModuleIds.TarvikAds) ? ModuleIds.TarvikAds : OfflineError;
    }

    private IEnumerator ChooseBannerAd()
    {
        selectingBanner = true;
        var serve = new CoroutineWithData(mainMonoThread, ServeAd(AdType.Banner));
        yield return serve.coroutine;
        string answer = AnswerOf(serve);
        if (IsSource(answer) && selectingBanner)
        {
            currentShownBanner = answer;
            InitilizeAdModule(answer);
            ShowBanner();
        }
        selectingBanner = false;
    }

    private IEnumerator ChooseInterstitalAd()
    {
        selectingInterstitial = true;
        var serve = new CoroutineWithData(mainMonoThread, ServeAd(AdType.Interstitial));
        yield return serve.coroutine;
        string answer = AnswerOf(serve);
        if (IsSource(answer) && selectingInterstitial)
        {
            currentShownInterstitial = answer;
            InitilizeAdModule(answer);
            ShowInterstitial();
        }
        else
        {
            // The game must never wait for an interstitial that will not come.
            adHandler.OnInterstitialClosed(AdSource.none);
        }
        selectingInterstitial = false;
    }

    private IEnumerator ChooseRewardAd()
    {
        selectingReward = true;
        var serve = new CoroutineWithData(mainMonoThread, ServeAd(AdType.Reward));
        yield return serve.coroutine;
        string answer = AnswerOf(serve);
        if (IsSource(answer) && selectingReward)
        {
            currentShownReward = answer;
            InitilizeAdModule(answer);
            ShowRewardVideo();
        }
        else
        {
            adHandler.OnRewardClosed(AdSource.none);
        }
        selectingReward = false;
    }

    /// <summary>Online without the ad server: a weighted pick from the cached list, or any enabled network module.</summary>
    private string CachedChoice(AdType type)
    {
        var list = type switch
        {
            AdType.Banner => localBannerType,
            AdType.Interstitial => localInterstitialType,
            AdType.Reward => localRewardType,
            _ => null,
        };
        if (list is not null)
            return list.Count > 0 ? WeightedPick.Pick(list, random) ?? NoLocalAdsError : NoLocalAdsError;
        var networks = enabledAds.Where(id => id != ModuleIds.TarvikAds).ToList();
        return networks.Count == 0 ? NoOtherModuleError : networks[random.Next(networks.Count)];
    }

    private static string AnswerOf(CoroutineWithData serve) =>
        TryCastMethod.TryCast<string>(serve.result, out var answer) ? answer : "";

    private static bool IsSource(string answer) => answer != "" && !answer.Contains("Error", StringComparison.Ordinal);

    private iAdModule? ModuleFor(string id) => id switch
    {
        ModuleIds.TarvikAds => tarvikAds,
        ModuleIds.AdMob => adMobAds,
        ModuleIds.AppLovin => appLovinAds,
        _ => null,
    };

    private iAdModule? Enable(string id)
    {
        var module = moduleFactory(id);
        if (module is not null && !enabledAds.Contains(id))
            enabledAds.Add(id);
        return module;
    }

    // A module whose settings are missing or incomplete raises its construction error here.
    private iAdModule? CreateModule(string id) => id switch
    {
        ModuleIds.TarvikAds => new TarvikAdModule(mainMonoThread, adHandler, currentDevice, serverLoc),
        ModuleIds.AdMob => new AdMobAdModule(adHandler, currentDevice),
        ModuleIds.AppLovin => new AppLovinModule(adHandler, currentDevice),
        _ => null,
    };

    // The three lists as the last run stored them, each null when it has none.
    private sealed record StoredPriorityLists(List<ServedAd>? Banner, List<ServedAd>? Interstitial, List<ServedAd>? Reward);

    // A cache that cannot be written costs only the next run's offline choice, never this run's ads.
    private void Save(List<ServedAd> list, string file)
    {
        try
        {
            dataManager.SaveObject(list, file, localFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The priority list \"{file}\" could not be saved: {e.Message}");
        }
    }
}
