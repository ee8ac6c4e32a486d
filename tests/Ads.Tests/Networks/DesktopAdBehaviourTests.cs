/*
 * Checks how a setting text becomes a DesktopAdBehaviour, first through TryParse alone and then
 * through the two SDK factories. The factories receive the variable lookup as a delegate, so a
 * dictionary can stand in for the process environment. The last test also relies on each factory
 * handing back the same SDK when asked again for the same scene.
 */
using Ads.Networks.DesktopSdks;
using Ads.Networks.DesktopSdks.AdMob;
using Ads.Networks.DesktopSdks.AppLovin;

namespace Ads.Tests.Networks;

/// <summary>The behaviour setting of the desktop test SDKs, as tests and the environment give it.</summary>
public sealed class DesktopAdBehaviourTests
{
    [Theory]
    [InlineData("fill", DesktopAdOutcome.Fill, "", 0, 0f)]
    [InlineData(" FILL ", DesktopAdOutcome.Fill, "", 0, 0f)]
    [InlineData("fail", DesktopAdOutcome.Fail, "No fill", 204, 0f)]
    [InlineData("fail:No inventory here", DesktopAdOutcome.Fail, "No inventory here", 204, 0f)]
    [InlineData("Fail:-5", DesktopAdOutcome.Fail, "-5", -5, 0f)]
    [InlineData("delay:2", DesktopAdOutcome.Delay, "", 0, 2f)]
    [InlineData("delay:0.5", DesktopAdOutcome.Delay, "", 0, 0.5f)]
    public void Settings_read_as_fill_fail_or_delay(string setting, DesktopAdOutcome outcome, string message, int code, float delay)
    {
        Assert.True(DesktopAdBehaviour.TryParse(setting, out var behaviour));
        // Compares the whole value at once: "fail" has to supply its default message and 204,
        // while "Fail:-5" uses -5 as both message and code.
        Assert.Equal(new DesktopAdBehaviour(outcome, message, code, delay), behaviour);
    }

    /// <summary>
    /// A delay is checked for range as well as form: -1 and Infinity both parse as floats, yet are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fill:3")]
    [InlineData("delay")]
    [InlineData("delay:-1")]
    [InlineData("delay:soon")]
    [InlineData("delay:Infinity")]
    [InlineData("sometimes")]
    public void Unreadable_settings_are_refused(string setting) => Assert.False(DesktopAdBehaviour.TryParse(setting, out _));

    [Fact]
    public void Each_sdk_takes_its_own_environment_variable_and_warns_about_a_bad_one()
    {
        var rig = new AdSceneRig();
        var env = new Dictionary<string, string> { ["TARVIKADS_ADMOB_SDK"] = "delay:2", ["TARVIKADS_APPLOVIN_SDK"] = "now please" };
        var admob = DesktopMobileAds.For(rig.Scene, name => env.GetValueOrDefault(name));
        var max = DesktopMaxSdk.For(rig.Scene, name => env.GetValueOrDefault(name));

        Assert.Equal(DesktopAdBehaviour.Delay(2f), admob.Behaviour);
        // A refused value does not stop the SDK from being made; it falls back to Fill and leaves
        // a warning.
        Assert.Equal(DesktopAdBehaviour.Fill, max.Behaviour);
        Assert.Contains(rig.Log.Messages(Engine.Diagnostics.LogLevel.Warning), m => m.StartsWith("TARVIKADS_APPLOVIN_SDK=\"now please\"", StringComparison.Ordinal));
        // One SDK per scene.
        Assert.Same(admob, DesktopMobileAds.For(rig.Scene));
        Assert.Same(max, DesktopMaxSdk.For(rig.Scene));
    }
}
