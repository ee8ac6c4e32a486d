using Engine.Core;

namespace Engine.UI;

/// <summary>Clips everything under it (drawing and taps) to its own rectangle.</summary>
public sealed class RectMask : Component
{
}
