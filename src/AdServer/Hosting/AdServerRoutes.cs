using AdServer.Exchanges;
using AdServer.Pictures;
using AdServer.Reports;

namespace AdServer.Hosting;

/// <summary>Maps every path the server answers.</summary>
internal static class AdServerRoutes
{
    public const string ProbeText = "Invaders reference ad server";

    public static void Map(WebApplication app, IEnumerable<IExchange> exchanges, PictureEndpoint pictures, StatisticsEndpoints statistics)
    {
        // The clients' reachability probe only needs a success status.
        app.MapGet("/", () => Results.Text(ProbeText));

        // Any method reaches the exchange, so that a request that is not a form post is a 400.
        foreach (var exchange in exchanges)
        {
            app.Map("/" + exchange.Path, context => AnswerAsync(exchange, context));
        }

        app.MapGet("/" + PictureEndpoint.Folder + "{name}", pictures.HandleAsync);
        app.MapGet("/stats", statistics.PageAsync);
        app.MapGet("/stats.json", statistics.JsonAsync);
        app.MapGet("/stats.csv", statistics.CsvAsync);
    }

    private static async Task AnswerAsync(IExchange exchange, HttpContext context)
    {
        try
        {
            await exchange.HandleAsync(context);
        }
        catch (MalformedRequestException e)
        {
            await ReplyWriter.BadRequestAsync(context, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            context.Response.StatusCode = e.StatusCode;
        }
    }
}
