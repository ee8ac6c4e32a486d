using Engine.Core;

namespace Ads.Tests.Platform;

/// <summary>A bare component that routines are started on.</summary>
public sealed class RoutineRunner : Component
{
}
