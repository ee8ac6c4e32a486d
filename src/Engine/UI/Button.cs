using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A tappable element. A tap is a press and a release over the button; while it is not
/// <see cref="Interactable"/> it swallows taps without acting and is drawn dimmed.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    /// <summary>Whether taps act; a button that is not swallows them and is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a finger that went down on this button is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Adds a tap action after those already added.</summary>
    public void AddListener(Action action) => listeners.Add(action);

    /// <summary>Removes the first registration of a tap action.</summary>
    public void RemoveListener(Action action) => listeners.Remove(action);

    /// <summary>Removes every tap action.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>The tint the drawing applies to the button's own graphic.</summary>
    internal Color Tint => !Interactable ? new Color(0.78f, 0.78f, 0.78f, 0.5f) : IsPressed ? new Color(0.78f, 0.78f, 0.78f, 1f) : Color.White;

    /// <summary>Runs the tap actions in the order they were added; an action that throws is logged and the rest still run.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        // A copy, because an action may add or remove listeners.
        foreach (var action in listeners.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Tap action of button '{GameObject.Name}' failed: {e.Message}", e);
            }
        }
    }
}
