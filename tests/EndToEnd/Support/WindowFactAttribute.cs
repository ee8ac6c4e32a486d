namespace EndToEnd.Support;

/// <summary>
/// A test that needs a real window: skipped, with the reason, when there is no display to open
/// one on, unless INVADERS_REQUIRE_WINDOW=1, in which case it runs and fails with that reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test also sends real X input events with xdotool.</summary>
    public bool NeedsInputTool { get; set; }

    public override string? Skip
    {
        get
        {
            if (base.Skip is not null || WindowEnvironment.Required)
                return base.Skip;
            return WindowEnvironment.MissingDisplayReason() ?? (NeedsInputTool ? WindowEnvironment.MissingInputToolReason() : null);
        }
        set => base.Skip = value;
    }
}
