using System.Text.Json;
using AdServer.Catalogue.Document;

namespace AdServer.Catalogue;

/// <summary>
/// Loads a data folder: "catalogue.json" plus the picture files it names, from the folder's
/// "pictures" subfolder. Every fault found is reported at once in one <see cref="CatalogueException"/>.
/// </summary>
internal static class CatalogueLoader
{
    public const string CatalogueFileName = "catalogue.json";
    public const string PicturesFolderName = "pictures";

    public static AdCatalogue Load(string dataFolder)
    {
        var file = Path.Combine(dataFolder, CatalogueFileName);
        if (!File.Exists(file))
        {
            throw new CatalogueException(file, ["file not found"]);
        }

        CatalogueDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(File.ReadAllBytes(file), CatalogueJsonContext.Default.CatalogueDocument);
        }
        catch (JsonException e)
        {
            throw new CatalogueException(file, [$"not a valid catalogue document: {e.Message}"], e);
        }

        if (document is null)
        {
            throw new CatalogueException(file, ["the document is empty (null)"]);
        }

        var reader = new CatalogueReader(Path.Combine(dataFolder, PicturesFolderName));
        var catalogue = reader.Read(document);
        return catalogue ?? throw new CatalogueException(file, reader.Faults);
    }
}
