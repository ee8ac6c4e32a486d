namespace AdServer.Tests.Support;

/// <summary>A test in a real headless Chromium: skipped, with the reason, when there is none, unless INVADERS_REQUIRE_BROWSER=1.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (HeadlessChromium.Required ? null : HeadlessChromium.MissingReason());
        set => base.Skip = value;
    }
}
