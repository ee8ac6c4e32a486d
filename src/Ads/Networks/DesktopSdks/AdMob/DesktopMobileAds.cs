using System.Runtime.CompilerServices;
using Engine.Core;

namespace Ads.Networks.DesktopSdks.AdMob;

/// <summary>
/// The desktop stand-in for the AdMob SDK, one per scene on an object of its own: initialisation,
/// and the load behaviour, reward and drawing shared by its banner views, interstitials and rewarded
/// ads. Its events reach listeners from its frame update, on the main thread. The running game sets
/// the behaviour with TARVIKADS_ADMOB_SDK (fill, fail, fail:&lt;message&gt;, delay:&lt;seconds&gt;).
/// </summary>
public sealed class DesktopMobileAds : DesktopAdSdk
{
    /// <summary>The environment variable that sets the load behaviour of a running game (see <see cref="DesktopAdBehaviour.TryParse"/>).</summary>
    public const string EnvironmentVariable = "TARVIKADS_ADMOB_SDK";
    /// <summary>The name of the scene object the SDK lives on.</summary>
    public const string ObjectName = "DesktopMobileAds";

    /// <summary>This stand-in's version, in the form the AdMob SDK gives its own.</summary>
    internal const string Version = "1.0.0";

    private static readonly ConditionalWeakTable<Scene, DesktopMobileAds> PerScene = new();

    internal bool IsInitialized { get; private set; }

    /// <summary>How many times initialisation was asked for.</summary>
    internal int InitializeCalls { get; private set; }

    private protected override string NetworkName => "AdMob";

    /// <summary>The scene's SDK, created (with the environment's behaviour) on first use.</summary>
    public static DesktopMobileAds For(Scene scene) => For(scene, Environment.GetEnvironmentVariable);

    /// <summary>The scene's SDK, created on first use with the behaviour that <paramref name="environment"/> gives for <see cref="EnvironmentVariable"/> (null: fill).</summary>
    public static DesktopMobileAds For(Scene scene, Func<string, string?> environment) =>
        ForScene(scene, PerScene, ObjectName, EnvironmentVariable, environment);

    /// <summary>The scene's SDK if it has been made; creates none.</summary>
    internal static DesktopMobileAds? Find(Scene scene) => Existing(scene, PerScene);

    /// <summary>Initialises the SDK; the completion runs on a later frame.</summary>
    internal void Initialize(Action onComplete)
    {
        InitializeCalls++;
        Post(() =>
        {
            IsInitialized = true;
            onComplete();
        });
    }

    internal void StartLoad(Action filled, Action<DesktopAdBehaviour> failed) => BeginLoad(filled, failed);
}
