using System.Diagnostics.CodeAnalysis;

namespace Ads.Platform.Web;

/// <summary>Type-tested conversion of an untyped value, such as a routine's outcome or a value read from the object store.</summary>
internal static class TryCastMethod
{
    /// <summary>True and <paramref name="result"/> = <paramref name="obj"/> when it is a <typeparamref name="T"/>; otherwise false and the default (null for references).</summary>
    public static bool TryCast<T>(object? obj, [MaybeNullWhen(false)] out T result)
    {
        if (obj is T value)
        {
            result = value;
            return true;
        }
        result = default;
        return false;
    }
}
