using System.Collections;
using System.Text;
using System.Xml.Linq;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Routines;
using Ads.Mediation;
using Ads.Views;
using Ads.Platform.DeviceQueries;
using Ads.Platform.Protocol;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikDatabaseIds;
using TarvikLocalFiles;

namespace Ads.House;

/// <summary>
/// The house-ad module: the maker's own ads, downloaded from the ad server and cached on the
/// device. At start-up it merges the maker's app catalogue, works out which of those apps are
/// installed, refreshes the banner and interstitial caches and prepares one ad of each type,
/// chosen by the server or, when the server fails, picked by weight from the cache. The mediation
/// drives it through <see cref="iAdModule"/>; every event goes out through the ad handlers.
/// All of it runs in routines on <see cref="mainMonoThread"/>.
/// </summary>
internal sealed class TarvikAdModule : Downloads, iAdModule
{
    public const string InitilizedMessage = "Tarvik Ads Initilized";
    public const string BannerListWarning = "Download Local Banner Error\n";
    public const string NothingSelectedError = "No Ad Selected... Something went wrong";
    public const string NoRewardError = "Tarvik Ad Module Error: Module has no Reward Videos";
    public const string NoRewardToHideError = "Tarvik Ad Module Error: Module cannot hide what it cannot show";

    /// <summary>The source given with every event of this module.</summary>
    public AdSource moduleId = AdSource.TarvikAds;

    /// <summary>This app's id at the ad server (form field "App").</summary>
    public string appId = "";

    /// <summary>The device's name (form field "Device").</summary>
    public string device = "";

    public string dbVersion;
    public string localFolder;
    public string localData;
    public string localBannerData;
    public string localInterstitialData;
    public string listOfInstalledApps;
    public string appsUri = "";
    public string adsUri = "";
    public string servedAdsUri = "";

    /// <summary>Ids of the maker's apps found installed, comma-separated; sent with every house-ad request.</summary>
    public string installedApps;

    public FileManager dataManager;
    public GetAppInfo appCheck;
    public List<TarvikLocalAd>? localBanners;
    public List<TarvikLocalAd>? localInterstitials;

    /// <summary>The banner prepared for the next show; a show takes it and leaves null.</summary>
    public TarvikLocalAd? currentTarvikBanner;

    /// <summary>The interstitial prepared for the next show; a show takes it and leaves null.</summary>
    public TarvikLocalAd? currentTarvikInterstitial;

    public GameObject? currentBannerObject;
    public GameObject? currentInterstitialObject;
    public Component mainMonoThread;
    public TarvikAdHandlers adHandler;
    public List<TarvikApps>? localApps;

    /// <summary>An interstitial was asked for and neither hidden nor closed by the player since.</summary>
    public bool shownInterstitial;

    // A banner show that still waits for a prepared banner; a second request while it waits is
    // ignored, so there is never a second banner view that the module does not hold.
    private RoutineHandle? waitingBannerShow;

    // The files of the last run, being read; taken over by the start-up.
    private readonly BackgroundJob<StoredHouseAds> storedLoad;

    // Every picture fetched this start, so that lists and choices naming the same picture share one fetch.
    private readonly PictureFetches pictureFetches;

    public TarvikAdModule(Component MONOTHREAD, TarvikAdHandlers AD_HANDLER, Device CURRENT_DEVICE, string TARGET_SERVER)
        : base(MONOTHREAD.Context.Http)
    {
        dbVersion = LocalFiles.dbVersion;
        localData = LocalFiles.localData;
        localBannerData = LocalFiles.localBannerData;
        localInterstitialData = LocalFiles.localInterstitialData;
        listOfInstalledApps = LocalFiles.listOfInstalledApps;
        localFolder = LocalFolders.localFolder;
        installedApps = "";

        var context = MONOTHREAD.Context;
        dataManager = new FileManager(context);
        appCheck = new GetAppInfo(context.Log);
        context.Log.Info(InitilizedMessage);

        mainMonoThread = MONOTHREAD;
        pictureFetches = new PictureFetches(this, MONOTHREAD);
        var settings = LoadSettings(CURRENT_DEVICE);

        serverLoc = TARGET_SERVER;
        adHandler = AD_HANDLER;
        device = CURRENT_DEVICE.ToString();
        appsUri = settings.AppListUri;
        adsUri = settings.GetLocalAdsUri;
        servedAdsUri = settings.ServeLocalAdsUri;
        appId = settings.AppIdFor(CURRENT_DEVICE);

        // What the last run kept is read off the main thread; the start-up waits for it.
        var files = dataManager;
        storedLoad = context.Background.Run(() => StoredHouseAds.Load(files));

        mainMonoThread.StartCoroutine(InitilizeTarvikAds());
    }

    private Log Log => mainMonoThread.Context.Log;

    /// <summary>The files of the last run have been read and their lists taken over (the first thing the start-up does).</summary>
    internal bool StoredFilesRead { get; private set; }

    /// <summary>The house-ad settings, checked for this device's app id.</summary>
    public TarvikModuleSettings LoadSettings(Device CURR_DEVICE) =>
        new AdSettingsLoader(mainMonoThread.Context.Resources, Log).LoadSettings(SettingsOwners.TarvikAdModule, CURR_DEVICE);

    // ---- Start-up and the app catalogue ----

    /// <summary>
    /// The stored files of the last run first (read on a worker), then the catalogue, then the
    /// installed-apps text, then the four cache and choice routines at once.
    /// </summary>
    public IEnumerator InitilizeTarvikAds()
    {
        yield return storedLoad;
        var stored = storedLoad.Result;
        installedApps = stored.InstalledApps;
        localApps = stored.Apps;
        localBanners = stored.Banners;
        localInterstitials = stored.Interstitials;
        StoredFilesRead = true;

        // Run as a routine of its own, so a fault in the catalogue pass ends only that pass.
        yield return mainMonoThread.StartCoroutine(DownloadAppList());

        string text = GetAllInstalledAppsCSV();
        if (text != installedApps)
        {
            installedApps = text;
            dataManager.SaveObject(installedApps, listOfInstalledApps, localFolder);
        }

        mainMonoThread.StartCoroutine(DownloadBannerAds());
        mainMonoThread.StartCoroutine(DownloadInterstitialAds());
        mainMonoThread.StartCoroutine(FetchAndProcessBanner());
        mainMonoThread.StartCoroutine(FetchAndProcessInterstitial());
    }

    /// <summary>Asks for the catalogue with the installed-apps text of the previous run and merges a usable reply.</summary>
    public IEnumerator DownloadAppList()
    {
        var download = PostToServer(appsUri, AdServerRequests.AppCatalogue(appId, device, installedApps));
        yield return download.coroutine;
        var read = ReplyReading.Read(mainMonoThread.Context, ReplyText(download), AdServerReplies.ReadCatalogue);
        yield return read;
        if (read.Result is { } entries)
            yield return MergeApps(entries);
    }

    /// <summary>
    /// Merges the catalogue by entry id: new apps and changed icon versions get their icon fetched,
    /// apps no longer listed leave the list. The file is rewritten only when an icon was fetched.
    /// </summary>
    public IEnumerator ProcessApps(XDocument DOC)
    {
        var entries = AdServerReplies.ReadCatalogue(DOC);
        if (entries is null)
            yield break; // a number that does not parse: the catalogue stays as it was
        yield return MergeApps(entries);
    }

    private IEnumerator MergeApps(List<CatalogueEntry> entries)
    {
        localApps ??= new List<TarvikApps>();
        var budget = PictureBudget.ForKept(localApps, static app => app.adId, static app => PictureBudget.BytesOf(app.appIcon), entries, static entry => entry.App_Ad_Id);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var byId = FirstById(localApps, static app => app.adId);
        bool fetched = false;
        foreach (var entry in entries)
        {
            seen.Add(entry.App_Ad_Id);
            var record = byId.GetValueOrDefault(entry.App_Ad_Id);
            if (record is not null && record.iconVersion == entry.App_Icon_Version)
                continue;

            var icon = pictureFetches.Fetch(entry.App_Icon);
            yield return icon.coroutine;
            TryCastMethod.TryCast(icon.result, out byte[]? fetchedIcon);
            // An icon over the bounds counts as a failed fetch.
            var admitted = PictureBounds.Admit(fetchedIcon, entry.App_Icon, Log);
            var bytes = budget.Replace(record?.appIcon, admitted);
            if (bytes is null && admitted is not null)
                Log.Warning($"Icon refused from {entry.App_Icon}: it would take the catalogue past {PictureBounds.MaxListPictureBytes} bytes");
            if (record is null)
            {
                var app = new TarvikApps(entry.App_Ad_Id, entry.App_Id, entry.App_Icon_Version, bytes);
                localApps.Add(app);
                byId.Add(app.adId, app);
            }
            else
            {
                record.iconVersion = entry.App_Icon_Version;
                record.appIcon = bytes;
            }
            fetched = true;
        }
        localApps.RemoveAll(app => !seen.Contains(app.adId));
        if (fetched)
            dataManager.SaveObject(localApps, localData, localFolder);
    }

    /// <summary>
    /// Asks the device about every catalogue app and lists the installed ones, each followed by ",".
    /// The last "," is dropped only when no earlier list was held, as the stored texts have always been.
    /// </summary>
    public string GetAllInstalledAppsCSV()
    {
        if (localApps is null)
            return "";
        var text = new StringBuilder();
        foreach (var app in localApps)
        {
            app.isInstalled = appCheck.CheckApps(app.appId);
            if (app.isInstalled)
                text.Append(app.appId).Append(',');
        }
        if (installedApps.Length == 0 && text.Length > 0)
            text.Length--;
        return text.ToString();
    }

    // ---- The house-ad cache ----

    public IEnumerator DownloadBannerAds() => DownloadLocalAds(AdType.Banner);

    public IEnumerator DownloadInterstitialAds() => DownloadLocalAds(AdType.Interstitial);

    private IEnumerator DownloadLocalAds(AdType type)
    {
        var download = PostToServer(adsUri, AdServerRequests.HouseAdLists(appId, type, device, installedApps));
        yield return download.coroutine;
        string? reply = ReplyText(download);
        if (AdServerReplies.IsFailure(reply))
        {
            Log.Warning(type == AdType.Banner ? BannerListWarning + reply : reply ?? "");
            yield break;
        }
        var read = mainMonoThread.Context.Background.Run(() => AdServerReplies.TryReadDocument(reply) is { } doc ? new HouseAdListReply(AdServerReplies.ReadHouseAdList(doc)) : null);
        yield return read;
        if (read.Result is not { } list)
        {
            Log.Warning((type == AdType.Banner ? BannerListWarning : "") + "The house-ad list is not well-formed XML or is nested too deep; the cache stays as it was.");
            yield break;
        }
        yield return MergeLocalAds(type, list.Entries);
    }

    // A well-formed house-ad list, and its entries unless a number did not parse.
    private sealed record HouseAdListReply(List<HouseAdEntry>? Entries);

    /// <summary>
    /// Merges a house-ad list into the cache of its type by ad id: new ads are fetched and appended,
    /// ads of another version fetched again and overwritten, ads no longer listed removed. An existing
    /// list is changed in place, so a pick meanwhile sees the ads merged so far. The file is rewritten
    /// only when something was fetched.
    /// </summary>
    public IEnumerator ProcessLocalAds(AdType adType, XDocument LoadedAd) => MergeLocalAds(adType, AdServerReplies.ReadHouseAdList(LoadedAd));

    private IEnumerator MergeLocalAds(AdType adType, List<HouseAdEntry>? entries)
    {
        if (adType is not (AdType.Banner or AdType.Interstitial))
            yield break;
        if (entries is null)
        {
            Log.Warning("The house-ad list holds a number that does not parse; the cache stays as it was.");
            yield break;
        }
        var list = CachedList(adType) ?? new List<TarvikLocalAd>();
        var budget = PictureBudgetOf(list, entries);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var byId = FirstById(list, static ad => ad.Ad_Id);
        bool fetched = false;
        foreach (var entry in entries)
        {
            seen.Add(entry.Ad_ID);
            var cached = byId.GetValueOrDefault(entry.Ad_ID);
            if (cached is not null && cached.Ad_Version == entry.Ad_Version)
                continue;

            var pictures = new HousePictureDownload(pictureFetches, mainMonoThread, entry);
            yield return pictures.Wait();
            // Without both pictures nothing changes: a cached ad keeps its pictures and version and a
            // new ad stays out, so the next start fetches them again.
            if (!pictures.Succeeded)
            {
                Log.Warning("House ad " + entry.Ad_ID + ": its pictures did not arrive; the cache keeps what it had.");
                continue;
            }
            if (!budget.TryReplace(cached is null ? 0 : PictureBytesOf(cached), pictures.Bytes))
            {
                Log.Warning($"House ad {entry.Ad_ID}: its pictures would take the cache past {PictureBounds.MaxListPictureBytes} bytes; the cache keeps what it had.");
                continue;
            }
            if (cached is null)
            {
                var ad = NewAd(entry, entry.Ad_Version, entry.Ad_Priority, pictures);
                list.Add(ad);
                byId.Add(ad.Ad_Id, ad);
            }
            else
            {
                cached.Ad_Link = entry.Ad_Link;
                cached.Ad_Version = entry.Ad_Version;
                cached.Ad_Priority = entry.Ad_Priority;
                cached.Ad_Width = entry.Ad_Width;
                cached.Ad_Height = entry.Ad_Height;
                cached.Banner_Delay = entry.Banner_Delay;
                cached.Ad_Banner = pictures.Banner;
                cached.Ad_Animated = pictures.Animated;
                cached.WiFiAd = entry.WiFi_Location;
            }
            fetched = true;
        }
        list.RemoveAll(ad => !seen.Contains(ad.Ad_Id));

        if (adType == AdType.Banner)
        {
            localBanners = list;
            if (fetched)
                dataManager.SaveObject(list, localBannerData, localFolder);
        }
        else
        {
            localInterstitials = list;
            if (fetched)
                dataManager.SaveObject(list, localInterstitialData, localFolder);
        }
    }

    // ---- Preparing the next ad ----

    public IEnumerator FetchAndProcessBanner() => FetchAndProcess(AdType.Banner);

    public IEnumerator FetchAndProcessInterstitial() => FetchAndProcess(AdType.Interstitial);

    private IEnumerator FetchAndProcess(AdType type)
    {
        var download = PostToServer(servedAdsUri, AdServerRequests.HouseAdChoice(appId, type, device, installedApps));
        yield return download.coroutine;
        string? reply = ReplyText(download);
        if (AdServerReplies.IsFailure(reply))
        {
            ProcessLocalTarvikAd(type);
            yield break;
        }
        var read = ReplyReading.Read(mainMonoThread.Context, reply, AdServerReplies.ReadHouseAdChoice);
        yield return read;
        // Not well-formed, or unusable: the prepared ad stays as it was.
        if (read.Result is { IsUsable: true } entry)
            yield return PrepareChoice(type, entry);
    }

    /// <summary>
    /// Prepares the ad the server chose: the cached ad of that id as stored, or else a new ad with
    /// its pictures fetched (version and priority 0, not added to the cache). An unusable choice (no
    /// "TarvikAd" document element, no link or no main picture location) leaves the prepared ad as it was.
    /// </summary>
    public IEnumerator ProcessTarvikAd(AdType adType, XDocument doc)
    {
        var entry = AdServerReplies.ReadHouseAdChoice(doc);
        if (entry is null || !entry.IsUsable)
            yield break;
        yield return PrepareChoice(adType, entry);
    }

    private IEnumerator PrepareChoice(AdType adType, HouseAdEntry entry)
    {
        var list = CachedList(adType);

        var prepared = list?.Find(ad => ad.Ad_Id == entry.Ad_ID);
        if (prepared is null)
        {
            var pictures = new HousePictureDownload(pictureFetches, mainMonoThread, entry);
            yield return pictures.Wait();
            prepared = NewAd(entry, 0, 0, pictures);
        }
        SetPrepared(adType, prepared);
    }

    /// <summary>Prepares an ad picked by weight from the cache; with no cache the prepared ad stays, with nothing to pick it is emptied.</summary>
    public void ProcessLocalTarvikAd(AdType ADTYPE)
    {
        var list = CachedList(ADTYPE);
        if (list is null)
            return; // no cache of this type, or a type without house ads
        var pick = HouseAdPicker.PickAt(list, HouseAdPicker.Draw(list, mainMonoThread.Context.Random));
        if (pick is null)
            Log.Error(NothingSelectedError);
        SetPrepared(ADTYPE, pick);
    }

    // The cache of a type; none for a type without house ads.
    private List<TarvikLocalAd>? CachedList(AdType type) => type switch
    {
        AdType.Banner => localBanners,
        AdType.Interstitial => localInterstitials,
        _ => null,
    };

    private void SetPrepared(AdType type, TarvikLocalAd? ad)
    {
        // Decoded now on a worker, so the show's first frame does not decode.
        ad?.PreparePictures(mainMonoThread.Context.Pictures);
        if (type == AdType.Banner)
            currentTarvikBanner = ad;
        else if (type == AdType.Interstitial)
            currentTarvikInterstitial = ad;
    }

    // The first record of each id, as a search of the list from its start finds it; a long list
    // merged with a long reply would otherwise cost its frame a search per entry.
    private static Dictionary<string, T> FirstById<T>(List<T> list, Func<T, string> id)
    {
        var byId = new Dictionary<string, T>(list.Count, StringComparer.Ordinal);
        foreach (var item in list)
            byId.TryAdd(id(item), item);
        return byId;
    }

    // The bytes the ads that stay in the list hold already; ads the reply no longer names do not count.
    private static PictureBudget PictureBudgetOf(List<TarvikLocalAd> list, List<HouseAdEntry> entries) =>
        PictureBudget.ForKept(list, static ad => ad.Ad_Id, PictureBytesOf, entries, static entry => entry.Ad_ID);

    private static long PictureBytesOf(TarvikLocalAd ad) => PictureBudget.BytesOf(ad.Ad_Banner) + PictureBudget.BytesOf(ad.Ad_Animated);

    private static TarvikLocalAd NewAd(HouseAdEntry entry, int version, int priority, HousePictureDownload pictures) =>
        new(entry.Ad_ID, entry.Ad_Link, version, priority, entry.Ad_Width, entry.Ad_Height, entry.Banner_Delay,
            pictures.Banner, pictures.Animated, entry.WiFi_Location);

    // A form posted to the ad server; its reply text is read with ReplyText once it has ended.
    private CoroutineWithData PostToServer(string uri, WebForm form) => new(mainMonoThread, DownloadString(uri, form));

    private static string? ReplyText(CoroutineWithData exchange)
    {
        TryCastMethod.TryCast(exchange.result, out string? reply);
        return reply;
    }

    // ---- The mediation's operations ----

    public void ShowBannerAd()
    {
        if (IsLive(currentBannerObject))
        {
            currentBannerObject!.SetActive(true);
            return;
        }
        if (waitingBannerShow is { IsDone: false })
            return;
        adHandler.LoadRequested(moduleId, AdType.Banner);
        waitingBannerShow = mainMonoThread.StartCoroutine(ShowTarvikBanner());
    }

    public void HideBannerAd()
    {
        StopWaitingBannerShow();
        if (IsLive(currentBannerObject))
            currentBannerObject!.SetActive(false);
    }

    public void DestroyBannerAd()
    {
        StopWaitingBannerShow();
        if (IsLive(currentBannerObject))
            mainMonoThread.Destroy(currentBannerObject);
        currentBannerObject = null;
    }

    // A show still waiting for its banner would put it up after the banner was hidden or destroyed,
    // say over a game started meanwhile; the prepared banner stays for the next show.
    private void StopWaitingBannerShow()
    {
        if (waitingBannerShow is { IsDone: false })
            adHandler.LoadCancelled(moduleId, AdType.Banner);
        mainMonoThread.StopCoroutine(waitingBannerShow);
        waitingBannerShow = null;
    }

    public void ShowInterstitialAd()
    {
        if (shownInterstitial)
            return;
        shownInterstitial = true;
        adHandler.LoadRequested(moduleId, AdType.Interstitial);
        mainMonoThread.StartCoroutine(ShowTarvikIntersitital());
    }

    public void HideInterstitial()
    {
        // A show still waiting for its interstitial is given up; one on screen has had its result.
        adHandler.LoadCancelled(moduleId, AdType.Interstitial);
        shownInterstitial = false;
        DestroyInterstitialObject();
    }

    public void ShowRewardVideo()
    {
        Log.Error(NoRewardError);
        adHandler.OnRewardClosed(moduleId, "");
    }

    public void HideRewardVideo() => Log.Error(NoRewardToHideError);

    // ---- Putting the prepared ad on screen ----

    /// <summary>Waits for a prepared banner, puts it in a new banner view and starts preparing the next.</summary>
    public IEnumerator ShowTarvikBanner()
    {
        while (currentTarvikBanner is null)
            yield return null;

        var banner = mainMonoThread.Scene.CreateObject("BannerAd");
        var view = banner.AddComponent<TarvikBanner>();
        currentBannerObject = banner;
        view.bannerAd = currentTarvikBanner;
        view.OnBannerLoaded += HandleBannerOnAdLoaded;
        view.OnBannerClicked += HandleBannerOnAdLeavingApplication;
        currentTarvikBanner = null;

        mainMonoThread.StartCoroutine(FetchAndProcessBanner());
    }

    /// <summary>
    /// Waits for a prepared interstitial; if it is still wanted, replaces any interstitial view by a
    /// new one showing it. Either way starts preparing the next.
    /// </summary>
    public IEnumerator ShowTarvikIntersitital()
    {
        while (currentTarvikInterstitial is null)
            yield return null;

        if (shownInterstitial)
        {
            DestroyInterstitialObject();
            var interstitial = mainMonoThread.Scene.CreateObject("InterstitialAd");
            var view = interstitial.AddComponent<TarvikInterstitials>();
            currentInterstitialObject = interstitial;
            view.OnIntClicked += HandleOnInterstitialAdLeavingApplication;
            view.OnIntClosed += HandleOnInterstitialAdClosed;
            view.OnIntShown += HandleOnInterstitialAdOpened;
            view.interstitialAd = currentTarvikInterstitial;
            currentTarvikInterstitial = null;
        }

        mainMonoThread.StartCoroutine(FetchAndProcessInterstitial());
    }

    // ---- View events, passed on to the ad handlers ----

    public void HandleBannerOnAdLoaded(string AD_ID) => adHandler.OnBannerLoaded(moduleId, AD_ID);

    public void HandleBannerOnAdOpened(string AD_ID) => adHandler.OnBannerClicked(moduleId, AD_ID);

    public void HandleBannerOnAdLeavingApplication(string AD_ID) => adHandler.OnBannerLeavingApp(moduleId, AD_ID);

    public void HandleOnInterstitialAdLoaded(string AD_ID) => adHandler.OnInterstitialLoaded(moduleId, AD_ID);

    public void HandleOnInterstitialAdOpened(string AD_ID) => adHandler.OnInterstitialShown(moduleId, AD_ID);

    public void HandleOnInterstitialAdClosed(string AD_ID)
    {
        DestroyInterstitialObject();
        // Closed by the player: the next request is a new interstitial, not a repeat of this one.
        shownInterstitial = false;
        adHandler.OnInterstitialClosed(moduleId, AD_ID);
    }

    public void HandleOnInterstitialAdLeavingApplication(string AD_ID)
    {
        adHandler.OnInterstitialClicked(moduleId, AD_ID);
        adHandler.OnInterstitialLeavingApp(moduleId, AD_ID);
    }

    private void DestroyInterstitialObject()
    {
        if (IsLive(currentInterstitialObject))
            mainMonoThread.Destroy(currentInterstitialObject);
        currentInterstitialObject = null;
    }

    /// <summary>A destroyed object, or one whose destruction is pending this frame, counts as none.</summary>
    private static bool IsLive(GameObject? target) => target is { IsDestroyed: false, IsDestroyPending: false };

}
