using Engine.Core;

namespace Engine.UI;

/// <summary>A horizontal slider: dragging along its rectangle sets <see cref="Value"/> between the bounds.</summary>
public sealed class Slider : Component
{
    private readonly List<Action<float>> listeners = new();
    private float value;

    /// <summary>The value at the left end.</summary>
    public float MinValue { get; set; }

    /// <summary>The value at the right end.</summary>
    public float MaxValue { get; set; } = 1f;

    /// <summary>Whether dragging changes the value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The colour of the track.</summary>
    public Color BackgroundColor { get; set; } = new(0.25f, 0.25f, 0.25f, 1f);

    /// <summary>The colour of the track left of the handle.</summary>
    public Color FillColor { get; set; } = new(0.2f, 0.8f, 0.3f, 1f);

    /// <summary>The colour of the handle.</summary>
    public Color HandleColor { get; set; } = Color.White;

    /// <summary>Setting it clamps it and tells the listeners when it changed.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value stands between the bounds, from 0 to 1.</summary>
    public float NormalizedValue => MaxValue == MinValue ? 0f : (value - MinValue) / (MaxValue - MinValue);

    /// <summary>Adds an action called with the new value whenever it changes.</summary>
    public void AddListener(Action<float> action) => listeners.Add(action);

    /// <summary>Sets the value without telling the listeners, for showing a stored value.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    internal void SetFromPointer(float screenX, Rect screenRect)
    {
        if (screenRect.Width <= 0f)
            return;
        float t = Math.Clamp((screenX - screenRect.X) / screenRect.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void Set(float newValue, bool notify)
    {
        newValue = Math.Clamp(newValue, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (newValue.Equals(value))
            return;
        value = newValue;
        if (!notify)
            return;
        foreach (var action in listeners.ToArray())
        {
            try
            {
                action(newValue);
            }
            catch (Exception e)
            {
                Log.Error($"Change action of slider '{GameObject.Name}' failed: {e.Message}", e);
            }
        }
    }
}
