using Engine.Core;
using Engine.Rendering;

namespace Ads.House;

/// <summary>
/// One house ad, as cached and as shown by the views. Both pictures are kept as the fetched file
/// bytes (PNG or JPEG; null when a fetch failed) and decoded to textures only when asked for.
/// </summary>
internal sealed class TarvikLocalAd
{
    private readonly PictureCache banner = new();
    private readonly PictureCache animated = new();

    /// <summary>The ad's id; unique within a list.</summary>
    public string Ad_Id;

    /// <summary>The address a tap on the ad opens.</summary>
    public string Ad_Link;

    /// <summary>Version of the ad's content; -1 when the server gave none, 0 for an ad built from a live choice.</summary>
    public int Ad_Version;

    /// <summary>Weight when an ad is picked from the cache; 0 or less is never picked.</summary>
    public int Ad_Priority;

    public int Ad_Width;

    public int Ad_Height;

    /// <summary>Seconds per frame of the animated picture.</summary>
    public float Banner_Delay;

    /// <summary>The main picture file.</summary>
    public byte[]? Ad_Banner;

    /// <summary>The animated picture file (a frame sheet).</summary>
    public byte[]? Ad_Animated;

    /// <summary>The Wi-Fi location as received; the views test whether it is empty.</summary>
    public string WiFiAd;

    public TarvikLocalAd(string ID, string LINK, int VER, int PRI, int WIDTH, int HEIGHT, float SPF, byte[]? BANNER, byte[]? AD, string WIFI)
    {
        Ad_Id = ID;
        Ad_Link = LINK;
        Ad_Version = VER;
        Ad_Priority = PRI;
        Ad_Width = WIDTH;
        Ad_Height = HEIGHT;
        Banner_Delay = SPF;
        Ad_Banner = BANNER;
        Ad_Animated = AD;
        WiFiAd = WIFI;
    }

    /// <summary>The main picture as a texture, decoded once per picture (1 x 1 when missing or undecodable).</summary>
    public Texture2D GetTextureBanner() => LoadTexture(banner, Ad_Banner);

    /// <summary>The animated picture as a texture, decoded once per picture.</summary>
    public Texture2D GetTextureAnimated() => LoadTexture(animated, Ad_Animated);

    /// <summary>Starts decoding both pictures off the main thread, so the view that shows the ad finds them decoded.</summary>
    public void PreparePictures(PictureDecodeQueue queue)
    {
        banner.Prepare(Ad_Banner, queue);
        animated.Prepare(Ad_Animated, queue);
    }

    /// <summary>No picture decode started by <see cref="PreparePictures"/> is still running or waiting to be handed over.</summary>
    public bool PicturesReady => banner.IsReady && animated.IsReady;

    /// <summary>Opens the ad's link with the system (web and store addresses only).</summary>
    public void OpenLink(EngineContext context) => context.OpenUrl(Ad_Link);

    private static Texture2D LoadTexture(PictureCache cache, byte[]? TEXTURE_IN) => cache.Get(TEXTURE_IN);
}
