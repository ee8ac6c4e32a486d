using Engine.Rendering;

namespace Ads.House;

/// <summary>One app of the maker's catalogue, with its icon as fetched (PNG or JPEG bytes; null when the fetch failed).</summary>
internal sealed class TarvikApps
{
    private readonly PictureCache icon = new();

    /// <summary>The catalogue entry's id; unique within the list.</summary>
    public string adId;

    /// <summary>The app's id, as the installed-app query takes it.</summary>
    public string appId;

    public int iconVersion;

    public byte[]? appIcon;

    /// <summary>The answer of the last installed-app query; false until queried.</summary>
    public bool isInstalled;

    public TarvikApps(string AD_ID, string APP_ID, int ICON_VER, byte[]? ICON)
    {
        adId = AD_ID;
        appId = APP_ID;
        iconVersion = ICON_VER;
        appIcon = ICON;
    }

    /// <summary>The icon decoded on first use (1 x 1 when missing or undecodable).</summary>
    public Texture2D GetTextureIcon() => icon.Get(appIcon);
}
