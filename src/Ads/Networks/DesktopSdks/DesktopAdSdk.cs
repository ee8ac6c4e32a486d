using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.UI;

namespace Ads.Networks.DesktopSdks;

/// <summary>
/// What the two desktop test SDKs share: the load behaviour, the queue that delivers their events
/// from this component's frame update on the main thread, and the two canvases they draw on (banners
/// above the game, full-screen ads above everything).
/// </summary>
public abstract class DesktopAdSdk : Component
{
    /// <summary>Banners draw above every canvas of the game.</summary>
    internal const int BannerSortingOrder = 30000;

    /// <summary>Full-screen ads draw above banners, including the other SDK's.</summary>
    internal const int FullScreenSortingOrder = 31000;

    private readonly DesktopAdQueue queue = new();
    private GameObject? bannerCanvas;
    private GameObject? fullScreenCanvas;

    private DesktopAdBehaviour behaviour = DesktopAdBehaviour.Fill;

    /// <summary>Applies to every load that starts after it is set.</summary>
    public DesktopAdBehaviour Behaviour
    {
        get => behaviour;
        set
        {
            behaviour = value ?? throw new ArgumentNullException(nameof(value));
            Mode = value.Setting;
        }
    }

    /// <summary>The behaviour written as its setting ("fill", "fail:No fill", "delay:2"), kept so that reading it costs nothing.</summary>
    internal string Mode { get; private set; } = DesktopAdBehaviour.Fill.Setting;

    /// <summary>The reward a rewarded test ad grants when it is closed.</summary>
    public string RewardLabel { get; set; } = "coins";

    /// <summary>How much of <see cref="RewardLabel"/> a rewarded test ad grants.</summary>
    public int RewardAmount { get; set; } = 10;

    /// <summary>Events posted and not yet delivered.</summary>
    internal int PendingEvents => queue.Count;

    /// <summary>The text shown on this SDK's ads, e.g. "AdMob".</summary>
    private protected abstract string NetworkName { get; }

    /// <summary>Delivers an event from a frame update after the current one, at least <paramref name="delaySeconds"/> of game time later.</summary>
    internal void Post(Action action, float delaySeconds = 0f) =>
        queue.Post(action, Time.FrameCount, Time.Time + Math.Max(0f, delaySeconds));

    /// <summary>Starts one load under the current behaviour: exactly one of the two actions runs, from a later frame.</summary>
    private protected void BeginLoad(Action filled, Action<DesktopAdBehaviour> failed)
    {
        var behaviour = Behaviour;
        switch (behaviour.Outcome)
        {
            case DesktopAdOutcome.Fail:
                Post(() => failed(behaviour));
                break;
            case DesktopAdOutcome.Delay:
                Post(filled, behaviour.DelaySeconds);
                break;
            default:
                Post(filled);
                break;
        }
    }

    internal GameObject BannerCanvas => bannerCanvas is { IsDestroyed: false } ? bannerCanvas : bannerCanvas = MakeCanvas("Banners", BannerSortingOrder);

    internal GameObject FullScreenCanvas => fullScreenCanvas is { IsDestroyed: false } ? fullScreenCanvas : fullScreenCanvas = MakeCanvas("Full-screen ads", FullScreenSortingOrder);

    internal DesktopTestBanner MakeBanner(string adUnitId, Vector2 size, bool atTop, Color background, Action onTap)
    {
        EnsureEventSystem();
        return new DesktopTestBanner(BannerCanvas, NetworkName + " test banner", adUnitId, size, atTop, background, onTap);
    }

    internal DesktopTestFullScreenAd MakeFullScreen(string kind, string adUnitId, string detail, Action onTap, Action onClose)
    {
        EnsureEventSystem();
        return new DesktopTestFullScreenAd(FullScreenCanvas, NetworkName + " test " + kind, adUnitId, detail, onTap, onClose);
    }

    /// <summary>
    /// The scene's SDK of one kind, created on first use on an object of its own with the behaviour
    /// that <paramref name="variable"/> of <paramref name="environment"/> gives.
    /// </summary>
    private protected static T ForScene<T>(Scene scene, ConditionalWeakTable<Scene, T> perScene, string objectName, string variable, Func<string, string?> environment)
        where T : DesktopAdSdk, new()
    {
        if (Existing(scene, perScene) is { } existing)
            return existing;
        var sdk = scene.CreateObject(objectName).AddComponent(new T());
        sdk.ApplyEnvironment(variable, environment);
        perScene.AddOrUpdate(scene, sdk);
        return sdk;
    }

    /// <summary>The scene's SDK of one kind if one has been made; creates none.</summary>
    private protected static T? Existing<T>(Scene scene, ConditionalWeakTable<Scene, T> perScene)
        where T : DesktopAdSdk =>
        perScene.TryGetValue(scene, out var existing) && !existing.IsDestroyed ? existing : null;

    /// <summary>Reads the behaviour from an environment variable; an unreadable setting is logged and leaves Fill.</summary>
    private protected void ApplyEnvironment(string variable, Func<string, string?> read)
    {
        string? setting = read(variable);
        if (string.IsNullOrWhiteSpace(setting))
            return;
        if (DesktopAdBehaviour.TryParse(setting, out var behaviour))
            Behaviour = behaviour;
        else
            Log.Warning($"{variable}=\"{setting}\" is not fill, fail, fail:<message> or delay:<seconds>; the {NetworkName} test SDK fills every request.");
    }

    /// <summary>Delivers the events that are due.</summary>
    protected override void Update() => queue.RunDue(Time.FrameCount, Time.Time, Log);

    private GameObject MakeCanvas(string purpose, int sortingOrder) =>
        UiFactory.CreateCanvas(Scene, NetworkName + " " + purpose, sortingOrder, 1f, GameObject);

    // Taps on a close control need an event system; a scene without one gets ours.
    private void EnsureEventSystem()
    {
        if (Scene.FindComponent<EventSystem>() is null)
            GameObject.AddComponent<EventSystem>();
    }
}
