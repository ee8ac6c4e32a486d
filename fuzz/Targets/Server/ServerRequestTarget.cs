using AdServer.Catalogue;
using AdServer.Exchanges;
using Microsoft.AspNetCore.Http;

namespace FuzzTargets.Server;

/// <summary>
/// The reference server's reading of a request: the input's first line is the Content-Type header
/// and the rest its body. The body goes through the form reading of every exchange: the source
/// and house-ad requests and the report's fields. A <see cref="MalformedRequestException"/> or a
/// <see cref="BadHttpRequestException"/> is the refusal (answered 400 or with its status); any other
/// exception would be a 500.
/// </summary>
public sealed class ServerRequestTarget : IFuzzTarget
{
    /// <summary>The server takes no larger body.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    public string Name => "server-request";

    public void Run(byte[] input)
    {
        int newline = Array.IndexOf(input, (byte)'\n');
        string contentType = newline < 0 ? "" : System.Text.Encoding.Latin1.GetString(input, 0, newline).TrimEnd('\r');
        var body = newline < 0 ? input : input[(newline + 1)..];
        if (body.Length > MaxBodyBytes)
            return;
        var request = NewRequest(contentType, body);
        Refused(() => SourceRequest.ReadAsync(request));
        Refused(() => HouseAdRequest.ReadAsync(request));
        Refused(() => ReadReportAsync(request));
    }

    private static HttpRequest NewRequest(string contentType, byte[] body)
    {
        var context = new DefaultHttpContext();
        context.Request.Method = HttpMethods.Post;
        if (contentType.Length > 0)
            context.Request.ContentType = contentType;
        context.Request.ContentLength = body.Length;
        context.Request.Body = new MemoryStream(body, writable: false);
        return context.Request;
    }

    // The fields "AppAds/Report.php" reads, with its bounds.
    private static async Task<int> ReadReportAsync(HttpRequest request)
    {
        var form = await ExchangeForm.ReadAsync(request);
        form.Text("APP_ID");
        form.Number("AD_SOURCE", -1, 2);
        form.Number("AD_TYPE", (int)AdType.Banner, (int)AdType.Reward);
        form.Number("AD_ACTION", 1, 9);
        form.Text("AD_ID");
        return form.Text("AD_MESSAGE").Length;
    }

    private static void Refused<T>(Func<Task<T>> read)
    {
        try
        {
            read().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is MalformedRequestException or BadHttpRequestException)
        {
        }
    }
}
