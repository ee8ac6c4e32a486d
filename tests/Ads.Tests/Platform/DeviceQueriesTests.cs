/*
 * Checks the network and installed-app queries against three kinds of platform. With a
 * DesktopPluginBridge, the answers come from a supplied list of network interfaces and a
 * comma-separated app setting. With the RecordingBridge, the tests look at the calls made while
 * binding and asking. With no bridge, the Editor flags answer instead. NetworkCheck and GetAppInfo
 * bind to their plug-in in the constructor, so the bridge has to be ready before they are created.
 */
using System.Net.NetworkInformation;
using Engine.Diagnostics;
using Ads.Platform.DeviceQueries;

namespace Ads.Tests.Platform;

public sealed class DeviceQueriesTests
{
    private static NetworkInterfaceState Nic(string name, NetworkInterfaceType type, OperationalStatus status = OperationalStatus.Up) => new(name, type, status);

    /// <summary>
    /// The four flags are onLinux, then the expected online, wifi and mobile. Loopback alone does
    /// not count as online, and an interface that is down adds nothing. On Linux the name can
    /// decide where the reported type does not: wlp2s0 reported as Ethernet gives online and wifi
    /// with onLinux true, but only online with it false.
    /// </summary>
    public static IEnumerable<object[]> Machines => new TheoryData<string, NetworkInterfaceState[], bool, bool, bool, bool>()
    {
        { "only loopback", [Nic("lo", NetworkInterfaceType.Loopback)], false, false, false, false },
        { "wired up", [Nic("lo", NetworkInterfaceType.Loopback), Nic("eth0", NetworkInterfaceType.Ethernet)], false, true, false, false },
        { "Wi-Fi adapter up", [Nic("Wi-Fi", NetworkInterfaceType.Wireless80211)], false, true, true, false },
        { "Linux wlan reported as Ethernet", [Nic("wlp2s0", NetworkInterfaceType.Ethernet)], true, true, true, false },
        { "a wl name off Linux is just a name", [Nic("wlp2s0", NetworkInterfaceType.Ethernet)], false, true, false, false },
        { "Wi-Fi adapter down, wired up", [Nic("wlan0", NetworkInterfaceType.Wireless80211, OperationalStatus.Down), Nic("eth0", NetworkInterfaceType.Ethernet)], true, true, false, false },
        { "everything down", [Nic("eth0", NetworkInterfaceType.Ethernet, OperationalStatus.Down)], true, false, false, false },
        { "mobile-broadband modem up", [Nic("Cellular", NetworkInterfaceType.Wwanpp)], false, true, false, true },
        { "Linux wwan reported as unknown, beside Wi-Fi", [Nic("wwan0", NetworkInterfaceType.Unknown), Nic("wlan0", NetworkInterfaceType.Wireless80211)], true, true, true, true },
        { "modem down, wired up", [Nic("wwan0", NetworkInterfaceType.Wwanpp2, OperationalStatus.Down), Nic("eth0", NetworkInterfaceType.Ethernet)], true, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    internal void The_desktop_answers_come_from_the_interfaces_that_are_up(string machine, NetworkInterfaceState[] nics, bool onLinux, bool online, bool wifi, bool mobile)
    {
        // The bridge takes factories for its two plug-ins. The app setting is null because this
        // test asks nothing about apps.
        var check = new NetworkCheck(new DesktopPluginBridge(() => new DesktopNetworkPlugin(() => nics, onLinux), () => new DesktopAppSearchPlugin(() => null)));

        // The answers are compared as one tuple so that the failure message can name the machine.
        Assert.True((online, wifi, mobile) == (check.CheckConnection(), check.CheckWiFi(), check.CheckMobile()), machine);
        // The properties are read after the three methods have run and must agree with what those
        // returned.
        Assert.Equal((online, wifi, mobile), (check.CheckOnline, check.CheckWifiState, check.CheckMobileState));
    }

    /// <summary>
    /// Entries are trimmed and compared whole: " 12 , 15 " lists 12, while "1" does not match the
    /// start of "12". A missing setting, an empty setting and an empty id all give false.
    /// </summary>
    [Theory]
    [InlineData(null, "12", false)]
    [InlineData("", "12", false)]
    [InlineData("12,15", "15", true)]
    [InlineData(" 12 , 15 ", "12", true)]
    [InlineData("12,15", "1", false)]
    [InlineData("12,15", "", false)]
    public void On_the_desktop_an_app_is_installed_only_when_the_setting_lists_it(string? setting, string appId, bool installed)
    {
        var info = new GetAppInfo(new DesktopPluginBridge(() => new DesktopNetworkPlugin(), () => new DesktopAppSearchPlugin(() => setting)));

        Assert.Equal(installed, info.CheckApps(appId));
        Assert.Equal(installed, info.CheckInstalledApp(appId));
    }

    [Fact]
    public void The_default_desktop_setting_is_the_installed_apps_environment_variable()
    {
        // Environment variables belong to the whole process, so the earlier value is kept and put
        // back in the finally block even when an assertion fails. If it was null, setting null
        // removes the variable again.
        string? before = Environment.GetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable);
        try
        {
            Environment.SetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable, "77");
            Assert.True(new DesktopAppSearchPlugin().appInstalledOrNot("77"));
            // A new plug-in is created after this change, so the test does not depend on whether
            // the variable is read on construction or on each question.
            Environment.SetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable, null);
            Assert.False(new DesktopAppSearchPlugin().appInstalledOrNot("77"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DesktopAppSearchPlugin.InstalledAppsVariable, before);
        }
    }

    [Fact]
    public void Binding_opens_the_class_once_takes_its_instance_and_gives_it_the_activity()
    {
        var bridge = new RecordingBridge();
        var log = new Log();

        var network = new NetworkCheck(bridge);
        var apps = new GetAppInfo(bridge, log);
        network.CheckWiFi();
        network.CheckWiFi();
        apps.CheckApps("12");

        // Both bindings come before the first question because they happen in the constructors.
        // The class is released once the instance has its context, and the second CheckWiFi asks
        // the same instance without opening the class again.
        Assert.Equal(new[]
        {
            "open com.vavizodudoduv.networking.NetworkCheck", "instance", "setContext activity", "release",
            "open com.vavizodudoduv.appcheck.SearchApps", "instance", "setContext activity", "release",
            "CheckWifi", "CheckWifi", "appInstalledOrNot 12",
        }, bridge.Calls);
        Assert.Same(bridge.currentActivity, network.activityContext);
        Assert.Contains("Checks class com.vavizodudoduv.appcheck.SearchApps", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_a_plug_in_platform_the_Editor_flags_answer_and_no_app_is_installed()
    {
        // The flags differ between Wi-Fi and the other two, so an answer taken from the wrong one
        // would show.
        var check = new NetworkCheck(bridge: null) { EditorOnline = true, EditorWiFi = false, EditorMobile = true };

        Assert.Equal((true, false, true), (check.CheckConnection(), check.CheckWiFi(), check.CheckMobile()));
        Assert.Null(check.Network);
        Assert.False(new GetAppInfo(bridge: null).CheckApps("12"));
    }

    [Fact]
    public void The_desktop_bridge_has_only_the_two_plug_in_classes()
    {
        // A class name outside the two known ones throws instead of giving a null class.
        Assert.Throws<InvalidOperationException>(() => new DesktopPluginBridge().OpenClass("com.example.Other"));
    }

    /// <summary>Stands for the Java bridge and records the calls the queries make through it.</summary>
    private sealed class RecordingBridge : IPluginBridge, INetworkPlugin, IAppSearchPlugin
    {
        /// <summary>
        /// One list for both plug-in classes, so the order across them can be checked as well.
        /// </summary>
        public List<string> Calls { get; } = new();

        public object? currentActivity { get; } = "activity";

        public IPluginClass OpenClass(string className)
        {
            Calls.Add("open " + className);
            return new Class(this, className);
        }

        public void setContext(object? context) => Calls.Add("setContext " + context);

        public bool CheckInternet() => Record("CheckInternet");

        public bool CheckWifi() => Record("CheckWifi");

        public bool CheckMobile() => Record("CheckMobile");

        public bool appInstalledOrNot(string appId) => Record("appInstalledOrNot " + appId);

        /// <summary>
        /// Answers true to every question; the binding test looks at the calls and ignores the
        /// answers.
        /// </summary>
        private bool Record(string call)
        {
            Calls.Add(call);
            return true;
        }

        private sealed class Class(RecordingBridge bridge, string name) : IPluginClass
        {
            public object instance()
            {
                bridge.Calls.Add("instance");
                // The bridge plays both plug-in instances itself, which is why it implements both
                // plug-in interfaces and why their calls land in the same list.
                return bridge;
            }

            /// <summary>
            /// Recorded so that the expected list shows when the class is let go.
            /// </summary>
            public void Dispose() => bridge.Calls.Add("release");

            /// <summary>
            /// Gives the "class ..." text that the test looks for in the log.
            /// </summary>
            public override string ToString() => "class " + name;
        }
    }
}
