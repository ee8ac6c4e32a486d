using Engine.Rendering;

namespace Engine.Raylib.Drawing;

/// <summary>A sprite waiting to be drawn, with the keys it is sorted by.</summary>
internal readonly record struct SpriteDrawEntry(int SortingOrder, int Sequence, SpriteRenderer Renderer);
