using System.Text;
using Ads.Mediation;
using Engine.Core;
using TarvikDatabaseIds;

namespace Ads.Debugger;

/// <summary>
/// The mediation debugger: an overlay of what the facade's ad system is doing and why (the server,
/// the versions and test-SDK modes, each ad type's sources and last results, the last reports). The facade puts one on the object of the component it runs on,
/// so every scene that holds a facade has one; F9 shows or hides it where it is
/// <see cref="Allowed"/> (see <see cref="MediationDebuggerSwitch"/>: off for players). While shown,
/// the keys 1, 2 and 3 force house ads, AdMob or AppLovin for the ads chosen next, and 0 releases
/// the force. It reads the ad system and changes nothing but the forced source. Not allowed, it does
/// nothing at all; allowed and hidden, it looks at one key a frame and allocates nothing; shown, it
/// rewrites its texts a few times a second and allocates only for a text that changed.
/// </summary>
public sealed class MediationDebugger : Component
{
    /// <summary>The engine's name of the key that toggles the overlay.</summary>
    public const string ToggleKey = "f9";

    /// <summary>The engine's name of the key that releases a forced source while the overlay shows.</summary>
    public const string ReleaseKey = "0";

    /// <summary>Real seconds between two refreshes of the shown texts.</summary>
    internal const float RefreshSeconds = 0.25f;

    private static readonly DebuggerSection[] Sections = Enum.GetValues<DebuggerSection>();

    // The keys 1, 2 and 3 force these sources, in this order.
    private static readonly string[] ForceKeys = { "1", "2", "3" };
    private static readonly AdSource[] ForcedSources = { AdSource.TarvikAds, AdSource.AdMob, AdSource.AppLovin };

    private readonly StringBuilder text = new(1024);
    private TarvikAds? ads;
    private DebuggerOverlay? overlay;
    private bool keyWasHeld;
    private int forceKeysHeld;
    private double nextRefresh;

    /// <summary>The facade whose ad system is shown.</summary>
    internal TarvikAds? Ads => ads;

    /// <summary>Whether the overlay is on screen.</summary>
    public bool Visible => overlay is { Visible: true };

    /// <summary>
    /// Whether F9 opens the overlay here. Set when the facade is built, from
    /// <see cref="MediationDebuggerSwitch.IsOn(EngineContext, TarvikModuleSettings)"/>; a game may
    /// set it itself. <see cref="Show"/> in code shows the overlay either way.
    /// </summary>
    public bool Allowed { get; set; }

    /// <summary>The overlay, once it has been shown.</summary>
    internal DebuggerOverlay? Overlay => overlay;

    /// <summary>
    /// The debugger of <paramref name="owner"/>'s object, added when it has none, showing
    /// <paramref name="facade"/> (the newest facade on an object is the one shown), allowed when
    /// <see cref="MediationDebuggerSwitch"/> says it is on.
    /// </summary>
    internal static MediationDebugger AttachTo(Component owner, TarvikAds facade)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(facade);
        var debugger = owner.GetComponent<MediationDebugger>() ?? owner.AddComponent<MediationDebugger>();
        debugger.ads = facade;
        debugger.Allowed |= MediationDebuggerSwitch.IsOn(owner.Context, facade.ads.settings);
        return debugger;
    }

    /// <summary>Shows the overlay, allowed or not: code that calls this wants it seen.</summary>
    public void Show()
    {
        overlay ??= new DebuggerOverlay(Scene);
        overlay.SetVisible(true);
        Refresh();
    }

    /// <summary>Hides the overlay; F9 brings it back where the debugger is allowed.</summary>
    public void Hide() => overlay?.SetVisible(false);

    /// <summary>Shows a hidden overlay, hides a shown one.</summary>
    public void Toggle()
    {
        if (Visible)
            Hide();
        else
            Show();
    }

    /// <summary>Forces <paramref name="source"/> for the ads chosen from now on (as the ad test scene's toggles do); <see cref="AdSource.none"/> releases a forced source.</summary>
    public void Force(AdSource source)
    {
        if (ads is null)
            return;
        var forced = ads.ads.forceSource;
        // The mediation's one switch toggles: pressing the forced source again releases it.
        if (source == AdSource.none && forced != AdSource.none)
            ads.ToggleAdVender(forced);
        else if (source != AdSource.none && source != forced)
            ads.ToggleAdVender(source);
        if (Visible)
            Refresh();
    }

    /// <summary>Rewrites every section from the ad system's present state.</summary>
    internal void Refresh()
    {
        nextRefresh = Time.RealtimeSinceStartupAsDouble + RefreshSeconds;
        if (overlay is null || ads is null)
            return;
        foreach (var section in Sections)
        {
            MediationStateText.Write(text, section, ads.ads, Scene, Time.Time, Time.RealtimeSinceStartupAsDouble);
            overlay.SetLines(section, text);
        }
    }

    /// <summary>F9 where allowed; while shown, the force keys and a refresh when one is due.</summary>
    protected override void Update()
    {
        if (!Allowed && !Visible)
            return;
        bool held = Input.GetKey(ToggleKey);
        if (held && !keyWasHeld && Allowed)
            Toggle();
        keyWasHeld = held;
        if (!Visible)
            return;
        ReadForceKeys();
        if (Time.RealtimeSinceStartupAsDouble >= nextRefresh)
            Refresh();
    }

    /// <summary>The overlay goes with the debugger.</summary>
    protected override void OnDestroy() => overlay?.Destroy();

    // A key acts when it goes down; held, it does nothing more.
    private void ReadForceKeys()
    {
        int held = 0;
        for (int i = 0; i < ForceKeys.Length; i++)
        {
            if (Input.GetKey(ForceKeys[i]))
                held |= 1 << i;
        }
        if (Input.GetKey(ReleaseKey))
            held |= 1 << ForceKeys.Length;
        int pressed = held & ~forceKeysHeld;
        forceKeysHeld = held;
        for (int i = 0; i < ForceKeys.Length; i++)
        {
            if ((pressed & (1 << i)) != 0)
                Force(ForcedSources[i]);
        }
        if ((pressed & (1 << ForceKeys.Length)) != 0)
            Force(AdSource.none);
    }
}
