/*
 * Parses the number of posts and clients from option pairs, with 10,000 and 32 as defaults.
 */
using System.Globalization;

namespace AdServerLoad;

/// <summary>The size of a run: how many report posts, from how many concurrent clients.</summary>
internal sealed record LoadSettings(int Posts, int Clients)
{
    public static LoadSettings Parse(string[] args)
    {
        var settings = new LoadSettings(10_000, 32);
        for (var i = 0; i < args.Length; i += 2)
        {
            // The missing value is tested first, so args[i + 1] is read only when it exists;
            // signs, spaces and overflow also fail here.
            if (i + 1 == args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            {
                throw new FormatException($"{args[i]} needs a whole number; use --posts N --clients N");
            }

            settings = args[i] switch
            {
                "--posts" => settings with { Posts = value },
                "--clients" => settings with { Clients = value },
                _ => throw new FormatException($"unknown option {args[i]}; use --posts N --clients N"),
            };
        }

        // The digits-only parse still lets 0 through, so positivity is checked once, after all
        // options are applied.
        return settings.Posts > 0 && settings.Clients > 0 ? settings : throw new FormatException("posts and clients must be positive");
    }
}
