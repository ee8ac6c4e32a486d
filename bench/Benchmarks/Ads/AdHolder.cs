using Engine.Core;

namespace Benchmarks.Ads;

/// <summary>The component an ad facade runs on, as a game's ad policy would be.</summary>
public sealed class AdHolder : Component
{
}
