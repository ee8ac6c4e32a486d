namespace AdServer.Catalogue;

/// <summary>
/// An app that talks to this server: its id is what clients send in "App" and "APP_ID",
/// and it runs on one device ("Google", "Apple" or "Amazon").
/// </summary>
internal sealed record ClientApp(string AppId, string Device, string Name);
