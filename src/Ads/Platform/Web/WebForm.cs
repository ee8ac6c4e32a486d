using System.Globalization;
using System.Text;

namespace Ads.Platform.Web;

/// <summary>
/// Named text fields in the order they were added, posted as an application/x-www-form-urlencoded
/// UTF-8 body. Integers are added as their invariant decimal text ("-1").
/// </summary>
internal sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public WebForm AddField(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    public WebForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The body as it goes on the wire, for logs and tests; the HTTP client encodes it the same way.</summary>
    public string Encode()
    {
        var text = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (text.Length > 0)
                text.Append('&');
            text.Append(Escape(name)).Append('=').Append(Escape(value));
        }
        return text.ToString();
    }

    // The escaping the HTTP client's form content applies: RFC 3986 unreserved characters stay, blanks become "+".
    private static string Escape(string value) => Uri.EscapeDataString(value).Replace("%20", "+", StringComparison.Ordinal);
}
