using Ads.House;
using Ads.Mediation;
using Ads.Platform.Storage;
using Ads.Platform.Web;
using Engine.Diagnostics;
using FuzzTargets.Replies;
using TarvikLocalFiles;

namespace FuzzTargets.Storage;

/// <summary>
/// One stored file of the ad system, read as the client reads it at start-up: the input is the
/// file, in the ad system's folder, read through its object store. A file that cannot be read
/// counts as empty, with a warning; that is the refusal, and nothing may be thrown.
/// </summary>
internal sealed class StoredFileTarget(string name, string file, Action<FileManager, string> read) : IFuzzTarget
{
    public static IReadOnlyList<StoredFileTarget> All { get; } =
    [
        new("stored-installed-apps", LocalFiles.listOfInstalledApps, static (files, file) =>
            TryCastMethod.TryCast(files.LoadObject(file, LocalFolders.localFolder), out string? _)),
        new("stored-priority-list", LocalFiles.localBannerAd, static (files, file) =>
        {
            foreach (var ad in StoredLists.Load<ServedAd>(files, file, LocalFolders.localFolder) ?? [])
                ReplyChecks.Require(ad.adType.Length > 0 && ad.Priority > 0, $"a stored priority list keeps \"{ad.adType}\" of weight {ad.Priority}");
        }),
        new("stored-catalogue", LocalFiles.localData, static (files, file) =>
        {
            foreach (var app in StoredLists.Load<TarvikApps>(files, file, LocalFolders.localFolder) ?? [])
                ReplyChecks.Require(app.adId.Length > 0 && app.appId.Length > 0, "a stored catalogue keeps an app without both ids");
        }),
        new("stored-house-ads", LocalFiles.localBannerData, static (files, file) =>
        {
            foreach (var ad in StoredLists.Load<TarvikLocalAd>(files, file, LocalFolders.localFolder) ?? [])
                ReplyChecks.HouseAd(ad.Ad_Id, ad.Ad_Link, ad.Ad_Width, ad.Ad_Height, ad.Banner_Delay);
        }),
    ];

    public string Name => name;

    public void Run(byte[] input)
    {
        ScratchFolder.Write(Path.Combine(LocalFolders.localFolder, file), input);
        read(new FileManager(ScratchFolder.Root, new Log()), file);
    }
}
