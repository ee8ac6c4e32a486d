/*
 * Checks what allows the toggle key to open the mediation debugger. One theory sets a switch on a
 * fresh rig, creates the ad facade and presses the key through the headless host; the other calls
 * the switch's decision directly with a made-up environment. The switches must be set before the
 * facade is created, because the debugger component is looked up and judged right after it.
 */
using Ads.Debugger;
using Ads.Mediation;
using Ads.Tests.Mediation;

namespace Ads.Tests.Debugger;

/// <summary>The debugger is a developer's: F9 opens it only where the game, its settings or the environment turn it on.</summary>
public sealed class DebuggerSwitchTests : IAsyncLifetime
{
    private AdRig rig = null!;

    public async Task InitializeAsync() => rig = await AdRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// The key is held over three frames, and its release gets a frame of its own so that a second
    /// call is a new press.
    /// </summary>
    private void PressF9()
    {
        rig.Host.HoldKey(MediationDebugger.ToggleKey);
        rig.Host.Step(3);
        rig.Host.ReleaseKey(MediationDebugger.ToggleKey);
        rig.Host.Step();
    }

    /// <summary>
    /// "nothing" matches neither condition in the test, so that case runs with the rig's defaults.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { "nothing", false },
        { "a development build", true },
        { "the settings record", true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void F9_opens_the_debugger_only_where_a_switch_turns_it_on(string turnedOnBy, bool opens)
    {
        if (turnedOnBy == "a development build")
            rig.Host.Context.DevelopmentBuild = true;
        if (turnedOnBy == "the settings record")
            rig.UseHouseSettings(extra: "\"Debugger\": true");
        var ads = rig.CreateFacade();
        var debugger = rig.Runner.GetComponent<MediationDebugger>()!;
        Assert.Equal(opens, debugger.Allowed);

        PressF9();
        Assert.Equal(opens, debugger.Visible);
        Assert.Equal(opens, debugger.Overlay is not null);
        // Where the key is allowed this press closes the overlay; where it is not, the overlay was
        // never open, so both cases end hidden.
        PressF9();
        Assert.False(debugger.Visible);

        // Code may show it anywhere.
        debugger.Show();
        Assert.True(debugger.Visible);
        Assert.Same(ads, debugger.Ads);
    }

    public static TheoryData<string?, bool> Environments => new()
    {
        { null, false },
        { "", false },
        { "0", false },
        { "no", false },
        { "1", true },
        { " 1 ", true },
        { "true", true },
        { "TRUE", true },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void The_environment_variable_turns_it_on_with_1_or_true(string? value, bool on)
    {
        string? asked = null;
        // The variable is read through a delegate, so the test leaves the process environment
        // alone and can record which name was asked for.
        bool isOn = MediationDebuggerSwitch.IsOn(rig.Host.Context, new TarvikModuleSettings(), name =>
        {
            asked = name;
            return value;
        });
        Assert.Equal(on, isOn);
        Assert.Equal("TARVIKADS_DEBUGGER", asked);
    }
}
