namespace AdServer.Catalogue;

/// <summary>One of the maker's apps, listed in the app catalogue and promoted by house ads.</summary>
internal sealed record MakerApp(string AppAdId, string AppId, string Name, string Icon, int IconVersion);
