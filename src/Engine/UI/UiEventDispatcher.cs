using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Turns the first touch into taps and drags on the UI, while the scene has an active
/// <see cref="EventSystem"/>. A tap goes to the topmost element under the finger that catches
/// taps; if that element belongs to a button, the button acts when the finger is lifted over it.
/// </summary>
internal sealed class UiEventDispatcher
{
    private readonly List<UiElement> elements = new();
    private readonly List<Canvas> canvases = new();
    private Button? pressed;
    private Slider? dragged;
    private Rect draggedRect;

    internal void Process(Scene scene, InputState input)
    {
        if (input.TouchCount == 0 || scene.EventSystems.Count == 0)
        {
            Release();
            return;
        }
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                Release();
                var target = HitTest(scene, touch.Position, out var rect);
                if (target is Button { Interactable: true } button)
                {
                    pressed = button;
                    button.IsPressed = true;
                }
                else if (target is Slider { Interactable: true } slider)
                {
                    dragged = slider;
                    draggedRect = rect;
                    slider.SetFromPointer(touch.Position.X, rect);
                }
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (dragged is { IsDestroyed: false })
                    dragged.SetFromPointer(touch.Position.X, draggedRect);
                break;
            case TouchPhase.Ended:
                var tapped = pressed;
                bool over = tapped is not null && HitTest(scene, touch.Position, out _) == tapped;
                Release();
                if (over && tapped is { IsDestroyed: false })
                    tapped.Click();
                break;
            default:
                Release();
                break;
        }
    }

    /// <summary>The button or slider that the topmost tap-catching element under the point belongs to, or null.</summary>
    public Component? HitTest(Scene scene, Vector2 point, out Rect screenRect)
    {
        UiLayout.Collect(scene, elements, canvases);
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            var e = elements[i];
            if (!e.Hit(point) || !CatchesTaps(e.Object))
                continue;
            for (int j = i; j >= 0; j--)
            {
                // Walk up to the control this element is part of; ancestors come earlier in the list.
                var candidate = elements[j];
                if (!IsSelfOrAncestor(candidate.Object, e.Object))
                    continue;
                if (candidate.Object.GetComponent<Button>() is { Enabled: true } button)
                {
                    screenRect = candidate.ScreenRect;
                    return button;
                }
                if (candidate.Object.GetComponent<Slider>() is { Enabled: true } slider)
                {
                    screenRect = candidate.ScreenRect;
                    return slider;
                }
            }
            break; // the topmost catcher belongs to no control: the tap stops here
        }
        screenRect = default;
        return null;
    }

    private void Release()
    {
        if (pressed is not null)
            pressed.IsPressed = false;
        pressed = null;
        dragged = null;
    }

    private static bool CatchesTaps(GameObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is Graphic { Enabled: true, RaycastTarget: true } || c is Button { Enabled: true } || c is Slider { Enabled: true })
                return true;
        }
        return false;
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject of)
    {
        for (var o = of; o is not null; o = o.Parent)
        {
            if (o == candidate)
                return true;
        }
        return false;
    }
}
