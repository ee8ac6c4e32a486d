namespace AdServer.Generator;

/// <summary>One of the maker's sample apps: its catalogue values, its colour and its picture file stem.</summary>
internal sealed record SampleApp(string AppAdId, string AppId, string Name, string Stem, int IconVersion, RgbColour Colour)
{
    public string Icon => $"{Stem}_icon.png";

    public string Link => $"https://www.example.com/apps/{Stem}";

    public string Label => Name.ToUpperInvariant();

    public string Initials => string.Concat(Name.Split(' ').Select(word => word[0])).ToUpperInvariant();
}
