/*
 * Checks how NetworkInterfaceReader keeps and renews the list its delegate returns, with fixed
 * arrays in place of the system's listing. The age given to the constructor steers the tests: an
 * hour keeps the first reading fresh, zero makes it old at once. Readings are told apart by
 * reference, so the shared arrays must stay the same instances.
 */
using System.Net.NetworkInformation;
using Ads.Platform.DeviceQueries;

namespace Ads.Tests.Platform;

public sealed class NetworkInterfaceReaderTests
{
    private static readonly NetworkInterfaceState[] Wired = { new("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Up) };
    private static readonly NetworkInterfaceState[] WiFi = { new("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Up) };

    [Fact]
    public void The_first_question_waits_for_a_reading_and_a_fresh_one_is_answered_without_reading_again()
    {
        int readings = 0;
        var reader = new NetworkInterfaceReader(() => { Interlocked.Increment(ref readings); return Wired; }, TimeSpan.FromHours(1));

        Assert.Same(Wired, reader.Current());
        Assert.Same(Wired, reader.Current());
        Assert.Equal(1, readings);
    }

    [Fact]
    public void An_old_reading_answers_at_once_while_one_next_reading_runs_in_the_background()
    {
        var started = new ManualResetEventSlim();
        var finish = new ManualResetEventSlim();
        int readings = 0;
        var reader = new NetworkInterfaceReader(() =>
        {
            // Reading 1 must not block, because the first Current() waits for it and finish is set
            // only later.
            if (Interlocked.Increment(ref readings) == 1)
                return Wired;
            started.Set();
            finish.Wait(); // the system's listing takes its time
            return WiFi;
        }, TimeSpan.Zero);
        Assert.Same(Wired, reader.Current());

        // Old at once: the answer is the last reading, given without waiting for the new one.
        Assert.Same(Wired, reader.Current());
        // Once the second reading has begun, it stays held in finish.Wait(), so the next two
        // answers are given while it runs.
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)));
        Assert.Same(Wired, reader.Current());
        Assert.Same(Wired, reader.Current());
        Assert.Equal(2, Volatile.Read(ref readings)); // no second reading while one runs

        finish.Set();
        // Polling may start further readings at age zero; they return WiFi too, as only reading 1
        // gives Wired.
        Assert.True(SpinWait.SpinUntil(() => reader.Current() == WiFi, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void The_desktop_plug_in_answers_from_the_reader()
    {
        var reader = new NetworkInterfaceReader(() => WiFi, TimeSpan.FromHours(1));
        var plugin = new DesktopNetworkPlugin(reader.Current, onLinux: true);

        Assert.True(plugin.CheckWifi());
        Assert.True(plugin.CheckInternet());
        Assert.False(plugin.CheckMobile());
    }
}
