namespace TarvikDatabaseIds;

/// <summary>The store build the app runs as; the number is what the ad server receives.</summary>
public enum Device
{
    Google = 1,
    Apple = 2,
    Amazon = 3,

    /// <summary>A development build: stands for the settings' DevTarget and talks to the DevServer.</summary>
    Development = 4,
}
