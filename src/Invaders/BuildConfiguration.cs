namespace Invaders;

/// <summary>Which configuration this executable was compiled in: a debug build is the developers' own.</summary>
internal static class BuildConfiguration
{
#if DEBUG
    public const bool IsDebug = true;
#else
    public const bool IsDebug = false;
#endif
}
