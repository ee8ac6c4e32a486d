namespace TarvikLocalFiles;

/// <summary>The folder of the app's persistent data that holds every file of the ad system.</summary>
internal static class LocalFolders
{
    public const string localFolder = "TarvikAds";
}
