using Ads.Platform.Web;

namespace Ads.Mediation;

/// <summary>One report post that has finished: its form, and whether the server took it.</summary>
/// <param name="Form">The report's form, its fields in the order they were posted.</param>
/// <param name="Succeeded">Whether the server took the report.</param>
/// <param name="Error">The transport's error text when the post failed; null when it succeeded.</param>
internal readonly record struct SentReport(WebForm Form, bool Succeeded, string? Error)
{
    /// <summary>The value of a form field, "" when the form has none of that name.</summary>
    public string Field(string name)
    {
        var fields = Form.Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            if (fields[i].Key == name)
                return fields[i].Value;
        }
        return "";
    }
}
