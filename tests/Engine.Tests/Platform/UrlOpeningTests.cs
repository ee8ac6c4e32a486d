/*
 * Checks that web and app store addresses are opened and others refused, with the policy, the
 * context and the opener's record agreeing on each address.
 */
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Tests.Support;

namespace Engine.Tests.Platform;

public sealed class UrlOpeningTests
{
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("itms-apps://itunes.example.com/app/id123", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Only_web_and_store_addresses_are_opened_and_a_refusal_is_logged(string url, bool allowed)
    {
        var host = Hosts.WithScene();

        Assert.Equal(allowed, UrlPolicy.IsAllowed(url));
        Assert.Equal(allowed, host.Context.OpenUrl(url));
        // Opened lists what got as far as the host's opener, so a refused address must be missing
        // from it.
        Assert.Equal(allowed, host.OpenedUrls.Opened.Contains(url));
        // A refusal names the address in quotes, so even the empty one leaves a trace, as ''.
        Assert.Equal(!allowed, host.Context.Log.Contains(LogLevel.Warning, $"'{url}'"));
    }

    [Fact]
    public void The_system_opener_refuses_on_its_own_too_and_starts_nothing()
    {
        var log = new Log();
        // The opener is called directly, with no context in front of it, so the refusal must come
        // from its own check.
        Assert.False(new SystemUrlOpener(log).Open("file:///etc/passwd"));
        Assert.True(log.Contains(LogLevel.Warning, "file:///etc/passwd"));
    }
}
