using AdServer.Catalogue;

namespace AdServer.Pictures;

/// <summary>
/// Serves the catalogue's pictures at "AppAds/Pictures/{name}". A picture is looked up by its name
/// in the loaded catalogue, so no request path ever reaches the file system.
/// </summary>
internal sealed class PictureEndpoint(LiveCatalogue live)
{
    public const string Folder = "AppAds/Pictures/";

    /// <summary>The location written in replies: a path relative to the base address, or "" for no picture.</summary>
    public static string LocationOf(string pictureName) => pictureName.Length == 0 ? "" : Folder + pictureName;

    public Task HandleAsync(HttpContext context)
    {
        // One catalogue for the whole request, even when a reload replaces it meanwhile.
        var catalogue = live.Current;
        var name = context.Request.RouteValues["name"] as string ?? "";
        if (!catalogue.TryGetPicture(name, out var picture))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        context.Response.ContentType = picture.ContentType;
        context.Response.ContentLength = picture.Bytes.Length;
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return context.Response.Body.WriteAsync(picture.Bytes, context.RequestAborted).AsTask();
    }
}
