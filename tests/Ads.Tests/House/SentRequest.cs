using System.Web;

namespace Ads.Tests.House;

/// <summary>One request as the game's HTTP client sent it: method, path under the server, and the form fields of a post.</summary>
public sealed record SentRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Form)
{
    public string Field(string name) => Form.Single(f => f.Key == name).Value;

    public bool IsPost(string path) => Method == "POST" && Path == path;

    public static IReadOnlyList<KeyValuePair<string, string>> ParseForm(string body)
    {
        if (body.Length == 0)
            return Array.Empty<KeyValuePair<string, string>>();
        return body.Split('&').Select(pair =>
        {
            var parts = pair.Split('=', 2);
            return new KeyValuePair<string, string>(HttpUtility.UrlDecode(parts[0]), HttpUtility.UrlDecode(parts.Length > 1 ? parts[1] : ""));
        }).ToArray();
    }
}
