using Ads.Platform.Storage;
using Ads.Platform.Web;
using TarvikLocalFiles;

namespace Ads.House;

/// <summary>
/// What the house-ad module kept on the last run: the installed-apps text, the catalogue and the two
/// cached lists. Read together on a worker thread at start-up: the lists hold their pictures, up to
/// <see cref="PictureBounds.MaxListPictureBytes"/> each, which would cost a frame tens of milliseconds.
/// </summary>
internal sealed record StoredHouseAds(string InstalledApps, List<TarvikApps>? Apps, List<TarvikLocalAd>? Banners, List<TarvikLocalAd>? Interstitials)
{
    public static StoredHouseAds Load(FileManager files)
    {
        TryCastMethod.TryCast(files.LoadObject(LocalFiles.listOfInstalledApps, LocalFolders.localFolder), out string? installed);
        return new StoredHouseAds(
            installed ?? "",
            StoredLists.Load<TarvikApps>(files, LocalFiles.localData, LocalFolders.localFolder),
            StoredLists.Load<TarvikLocalAd>(files, LocalFiles.localBannerData, LocalFolders.localFolder),
            StoredLists.Load<TarvikLocalAd>(files, LocalFiles.localInterstitialData, LocalFolders.localFolder));
    }
}
