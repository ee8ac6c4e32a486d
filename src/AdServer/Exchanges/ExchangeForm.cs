using System.Globalization;
using AdServer.Catalogue;

namespace AdServer.Exchanges;

/// <summary>The fields of a form post, read with the checks every exchange shares.</summary>
internal sealed class ExchangeForm(IFormCollection form)
{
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
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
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

        return values[0] ?? "";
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
