namespace AdServer.Catalogue;

/// <summary>A picture file of the catalogue, held in memory and served by name only.</summary>
internal sealed record CataloguePicture(string Name, byte[] Bytes, string ContentType, int Width, int Height);
