using System.Text;
using Ads.Mediation;
using Engine.Core;

namespace Ads.Debugger;

/// <summary>
/// The mediation debugger: F9 shows or hides an overlay of what the facade's ad system is doing
/// (see <see cref="MediationStateText"/>). The facade puts one on the object of the component it
/// runs on, so every scene that holds a facade has one. It only reads the ad system. While hidden
/// it looks at one key a frame and allocates nothing; while shown it rewrites its texts a few
/// times a second.
/// </summary>
public sealed class MediationDebugger : Component
{
    /// <summary>The engine's name of the key that toggles the overlay.</summary>
    public const string ToggleKey = "f9";

    /// <summary>Real seconds between two refreshes of the shown texts.</summary>
    public const float RefreshSeconds = 0.25f;

    private static readonly DebuggerSection[] Sections = Enum.GetValues<DebuggerSection>();

    private readonly StringBuilder text = new(512);
    private TarvikAds? ads;
    private DebuggerOverlay? overlay;
    private bool keyWasHeld;
    private double nextRefresh;

    /// <summary>The facade whose ad system is shown.</summary>
    public TarvikAds? Ads => ads;

    public bool Visible => overlay is { Visible: true };

    /// <summary>The overlay, once it has been shown.</summary>
    public DebuggerOverlay? Overlay => overlay;

    /// <summary>The debugger of <paramref name="owner"/>'s object, added when it has none, showing <paramref name="facade"/> (the newest facade on an object is the one shown).</summary>
    public static MediationDebugger AttachTo(Component owner, TarvikAds facade)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var debugger = owner.GetComponent<MediationDebugger>() ?? owner.AddComponent<MediationDebugger>();
        debugger.ads = facade ?? throw new ArgumentNullException(nameof(facade));
        return debugger;
    }

    public void Show()
    {
        overlay ??= new DebuggerOverlay(Scene);
        overlay.SetVisible(true);
        Refresh();
    }

    public void Hide() => overlay?.SetVisible(false);

    public void Toggle()
    {
        if (Visible)
            Hide();
        else
            Show();
    }

    /// <summary>Rewrites every section from the ad system's present state.</summary>
    public void Refresh()
    {
        nextRefresh = Time.RealtimeSinceStartupAsDouble + RefreshSeconds;
        if (overlay is null || ads is null)
            return;
        foreach (var section in Sections)
        {
            MediationStateText.Write(text, section, ads.ads, Time.Time);
            overlay.SetLines(section, text);
        }
    }

    protected override void Update()
    {
        bool held = Input.GetKey(ToggleKey);
        if (held && !keyWasHeld)
            Toggle();
        keyWasHeld = held;
        if (Visible && Time.RealtimeSinceStartupAsDouble >= nextRefresh)
            Refresh();
    }

    protected override void OnDestroy() => overlay?.Destroy();
}
