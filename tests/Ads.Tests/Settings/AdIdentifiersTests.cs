/*
 * Pins the texts that join ad sources to their module ids and setting kinds to the names their
 * records are looked up by, so a rename in an enum that would break that lookup fails here.
 */
using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Settings;

public sealed class AdIdentifiersTests
{
    [Theory]
    [InlineData(AdSource.TarvikAds, "TarvikAds")]
    [InlineData(AdSource.AdMob, "AdMob")]
    [InlineData(AdSource.AppLovin, "AppLovin")]
    public void The_name_of_a_source_is_its_module_id(AdSource source, string id)
    {
        Assert.Equal(id, source.ToString());
        Assert.Equal(id, ModuleIds.Of(source));
        Assert.True(ModuleIds.TryGetSource(id, out var back));
        Assert.Equal(source, back);
    }

    /// <summary>
    /// The match is exact: "admob" fails on its case alone. Of and TryGetSource are not inverses
    /// for none, since Of writes "none" but that text is refused on the way back.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("admob")]
    [InlineData("")]
    [InlineData(null)]
    public void None_and_other_texts_name_no_module(string? id)
    {
        Assert.Equal("none", ModuleIds.Of(AdSource.none));
        Assert.False(ModuleIds.TryGetSource(id, out var source));
        Assert.Equal(AdSource.none, source);
    }

    [Fact]
    public void Settings_files_are_found_by_their_name_without_extension()
    {
        Assert.Equal(new[] { "TarvikAdSettings", "AdMobSettings", "AppLovinSettings" },
            new[] { AdSetting.TarvikAds, AdSetting.AdMob, AdSetting.AppLovin }.Select(AdSetting.ResourceName));
    }
}
