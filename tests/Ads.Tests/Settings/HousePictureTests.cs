/*
 * Checks how the house ad records turn picture bytes into textures: decoded on request, kept for
 * the next request, and replaced by a one-pixel texture when there is nothing to decode.
 */
using Ads.House;

namespace Ads.Tests.Settings;

public sealed class HousePictureTests
{
    // A 2 x 3 red PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAADCAYAAAC56t6BAAAAEUlEQVR4nGP4z8DwH4QZMBgAoXkL9U3EmgcAAAAASUVORK5CYII=");

    [Fact]
    public void A_picture_is_decoded_once_and_again_when_its_bytes_are_replaced()
    {
        var ad = new TarvikLocalAd("7", "https://example.org", 1, 1, 2, 3, 0.1f, Png, null, "");

        var first = ad.GetTextureBanner();
        Assert.Equal((2, 3), (first.Width, first.Height));
        // The same instance must come back, so a view may ask repeatedly without a new decode.
        Assert.Same(first, ad.GetTextureBanner());

        // Assigning the bytes drops the kept texture; undecodable ones give 1 x 1 instead of an
        // exception.
        ad.Ad_Banner = new byte[] { 1, 2, 3 }; // a new version brought bytes that do not decode
        var replaced = ad.GetTextureBanner();
        Assert.NotSame(first, replaced);
        Assert.Equal((1, 1), (replaced.Width, replaced.Height));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new byte[0])]
    public void A_missing_picture_gives_a_one_pixel_texture(byte[]? picture)
    {
        // The banner picture is valid here, so just the animated one is missing.
        var ad = new TarvikLocalAd("7", "l", 1, 1, 0, 0, 0f, Png, picture, "");
        var app = new TarvikApps("1", "12", 0, picture);

        Assert.Equal((1, 1), (ad.GetTextureAnimated().Width, ad.GetTextureAnimated().Height));
        Assert.Equal((1, 1), (app.GetTextureIcon().Width, app.GetTextureIcon().Height));
    }
}
