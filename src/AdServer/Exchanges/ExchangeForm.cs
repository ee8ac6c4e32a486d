using System.Globalization;
using AdServer.Catalogue;

namespace AdServer.Exchanges;

/// <summary>
/// The fields of a form post, read with the checks every exchange shares: a body that cannot be read
/// as a form (a multipart body that is not one, a broken encoding) is a malformed request, and so is
/// a field longer than its limit.
/// </summary>
internal sealed class ExchangeForm(IFormCollection form)
{
    /// <summary>The longest value of a field not named in <see cref="Limits"/>.</summary>
    public const int DefaultLimit = 1024;

    /// <summary>The longest value, in characters, each field may have: well above what a client sends, far below what fills a disk.</summary>
    public static readonly IReadOnlyDictionary<string, int> Limits = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["App"] = 64,
        ["APP_ID"] = 64,
        ["Device"] = 32,
        ["Ad_Type"] = 16,
        ["AD_SOURCE"] = 16,
        ["AD_TYPE"] = 16,
        ["AD_ACTION"] = 16,
        ["Ad_Provider"] = 256,
        ["List_Of_Apps"] = 8192,
        // A failure text travels in AD_ID or AD_MESSAGE.
        ["AD_ID"] = 2048,
        ["AD_MESSAGE"] = 2048,
    };

    public static async Task<ExchangeForm> ReadAsync(HttpRequest request)
    {
        if (!HttpMethods.IsPost(request.Method) || !request.HasFormContentType)
        {
            throw new MalformedRequestException("the request is not a form post");
        }

        try
        {
            return new ExchangeForm(await request.ReadFormAsync(request.HttpContext.RequestAborted));
        }
        // A multipart body that ends before its closing boundary fails with an IOException.
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or (IOException and not BadHttpRequestException) && !request.HttpContext.RequestAborted.IsCancellationRequested)
        {
            // A body that says it is multipart but is not, a boundary missing, a section cut short.
            throw new MalformedRequestException($"the form cannot be read: {e.Message}");
        }
    }

    /// <summary>A field that must be present once; its value may be empty.</summary>
    public string Text(string field)
    {
        if (!form.TryGetValue(field, out var values))
        {
            throw new MalformedRequestException($"the field \"{field}\" is missing");
        }

        if (values.Count != 1)
        {
            throw new MalformedRequestException($"the field \"{field}\" is given {values.Count} times");
        }

        var value = values[0] ?? "";
        var limit = Limits.GetValueOrDefault(field, DefaultLimit);
        if (value.Length > limit)
        {
            throw new MalformedRequestException($"the field \"{field}\" is {value.Length} characters long, longer than the {limit} allowed");
        }

        // PostgreSQL cannot store it, and no client sends it: refused alike whatever the store.
        if (value.Contains('\0', StringComparison.Ordinal))
        {
            throw new MalformedRequestException($"the field \"{field}\" holds a NUL character");
        }

        return value;
    }

    /// <summary>A field holding a decimal whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Number(string field, int min, int max)
    {
        var text = Text(field);
        if (!int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new MalformedRequestException($"the field \"{field}\" is not a whole number: \"{text}\"");
        }

        if (value < min || value > max)
        {
            throw new MalformedRequestException($"the field \"{field}\" is {value}, outside {min} to {max}");
        }

        return value;
    }

    public AdType AdType(string field) => (AdType)Number(field, (int)Catalogue.AdType.Banner, (int)Catalogue.AdType.Reward);
}
