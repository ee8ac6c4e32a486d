using Engine.Core;

namespace Ads.Tests.Networks;

/// <summary>The component the ad facade runs its routines on, as the game's ad policy would be.</summary>
public sealed class RigComponent : Component
{
}
