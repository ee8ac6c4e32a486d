using System.Globalization;
using System.Text;
using AdServer.Hosting.Metrics;

namespace AdServer.Catalogue;

/// <summary>
/// Reloads the catalogue when its data folder changes. The folder is polled (names, sizes and
/// times of "catalogue.json" and the pictures), which sees every kind of change on every file
/// system; a change is loaded once it has held still for one interval, so a copy in progress is
/// not read half-way. A new catalogue is checked in full before it replaces the running one; a
/// faulty one is refused with its faults logged, and the running one stays.
/// </summary>
internal sealed class CatalogueWatcher : IAsyncDisposable
{
    private readonly string dataFolder;
    private readonly LiveCatalogue live;
    private readonly ILogger logger;
    private readonly AdServerMetrics? metrics;
    private readonly PeriodicTimer timer;
    private readonly Task loop;
    private string settled;

    public CatalogueWatcher(string dataFolder, LiveCatalogue live, TimeSpan interval, ILogger logger, AdServerMetrics? metrics = null)
    {
        this.metrics = metrics;
        this.dataFolder = dataFolder;
        this.live = live;
        this.logger = logger;
        settled = Fingerprint(dataFolder);
        timer = new PeriodicTimer(interval);
        loop = Task.Run(RunAsync);
    }

    public async ValueTask DisposeAsync()
    {
        timer.Dispose();
        await loop;
    }

    private async Task RunAsync()
    {
        var seen = settled;
        while (await timer.WaitForNextTickAsync())
        {
            var now = Fingerprint(dataFolder);
            if (now == settled || now != seen)
            {
                seen = now;
                continue;
            }

            settled = now;
            Reload();
        }
    }

    private void Reload()
    {
        try
        {
            live.Replace(CatalogueLoader.Load(dataFolder));
            logger.LogInformation("The catalogue of {Folder} changed and is reloaded", dataFolder);
            metrics?.CatalogueReloaded(loaded: true);
        }
        catch (CatalogueException e)
        {
            logger.LogWarning("The changed catalogue is refused and the running one stays: {Reason}", e.Message);
            metrics?.CatalogueReloaded(loaded: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.LogWarning("The changed catalogue cannot be read and the running one stays: {Reason}", e.Message);
            metrics?.CatalogueReloaded(loaded: false);
        }
    }

    private static string Fingerprint(string dataFolder)
    {
        var text = new StringBuilder();
        Add(text, new FileInfo(Path.Combine(dataFolder, CatalogueLoader.CatalogueFileName)));
        var pictures = new DirectoryInfo(Path.Combine(dataFolder, CatalogueLoader.PicturesFolderName));
        if (pictures.Exists)
        {
            try
            {
                foreach (var file in pictures.EnumerateFiles().OrderBy(f => f.Name, StringComparer.Ordinal))
                {
                    Add(text, file);
                }
            }
            catch (IOException)
            {
                text.Append("(unreadable)");
            }
        }

        return text.ToString();
    }

    private static void Add(StringBuilder text, FileInfo file)
    {
        file.Refresh();
        text.Append(file.Name).Append('|');
        if (file.Exists)
        {
            text.Append(file.Length.ToString(CultureInfo.InvariantCulture)).Append('|')
                .Append(file.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture));
        }

        text.Append('\n');
    }
}
