using System.Net;
using AdServer.Hosting.Listening;

namespace AdServer.Hosting.DashboardAccess;

/// <summary>
/// Who may see the dashboard and the metrics. With addresses of its own, it is served there only;
/// with a credential, only to requests that carry it, over HTTPS unless from this machine. With
/// neither, it is open on a server only this machine reaches, and closed on one that faces the
/// network (listening beyond loopback, or behind a proxy).
/// </summary>
internal sealed class DashboardPolicy(bool separateAddresses, DashboardCredential? credential, bool facesNetwork)
{
    public const string ClosedText =
        "The dashboard is closed: this server faces the network and has neither a dashboard credential nor a dashboard address of its own.";

    public const string ProxiedText =
        "The dashboard is closed to requests through a proxy: name the proxy as trusted and set a dashboard credential.";

    public const string HttpsOnlyText = "The dashboard takes its credential over HTTPS only.";

    public const string CredentialText = "The dashboard needs the studio's credential.";

    /// <summary>Whether no request can ever see the dashboard.</summary>
    public bool Closed => !separateAddresses && credential is null && facesNetwork;

    public DashboardRefusal? Check(HttpContext context)
    {
        var onDashboardAddress = DashboardConnection.Of(context);
        if (separateAddresses && !onDashboardAddress)
        {
            return new DashboardRefusal(StatusCodes.Status404NotFound, "Not found.", "asked on a players' address");
        }

        if (credential is not null)
        {
            if (!context.Request.IsHttps && !IsThisMachine(context.Connection.RemoteIpAddress))
            {
                return new DashboardRefusal(StatusCodes.Status403Forbidden, HttpsOnlyText, "plain HTTP from another machine");
            }

            return credential.Accepts(context.Request.Headers.Authorization.FirstOrDefault())
                ? null
                : new DashboardRefusal(StatusCodes.Status401Unauthorized, CredentialText, "no valid credential", credential.Challenges);
        }

        if (separateAddresses)
        {
            return null;
        }

        if (facesNetwork)
        {
            return new DashboardRefusal(StatusCodes.Status403Forbidden, ClosedText, "closed");
        }

        // A loopback server may still have a proxy in front that nobody told it of.
        var headers = context.Request.Headers;
        return headers.ContainsKey("X-Forwarded-For") || headers.ContainsKey("Forwarded") || headers.ContainsKey("X-Real-IP")
            ? new DashboardRefusal(StatusCodes.Status403Forbidden, ProxiedText, "came through a proxy")
            : null;
    }

    private static bool IsThisMachine(IPAddress? address) => address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);
}
