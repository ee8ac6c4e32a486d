namespace Ads.Networks;

/// <summary>How long a network adapter waits before it loads again after consecutive load failures.</summary>
internal static class LoadRetryBackoff
{
    /// <summary>The longest wait is 2 to this power seconds.</summary>
    public const int MaxExponent = 6;

    /// <summary>The wait before the reload that follows the <paramref name="attempt"/>-th consecutive failure: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static float DelaySeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxExponent, attempt));
}
