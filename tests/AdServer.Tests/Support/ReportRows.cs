/*
 * Builds the name and value pairs of a report post, with numbers written in the invariant culture
 * so the text does not vary with the machine's settings.
 */
namespace AdServer.Tests.Support;

/// <summary>The form of a report post.</summary>
public static class ReportRows
{
    public static (string Name, string Value)[] Form(string app, int source, int type, int action, string id = "", string message = "") =>
    [
        ("APP_ID", app),
        ("AD_SOURCE", source.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_TYPE", type.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_ACTION", action.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("AD_ID", id),
        ("AD_MESSAGE", message),
    ];
}
