namespace TarvikDatabaseIds;

/// <summary>The store build the app runs as; the number is what the ad server receives.</summary>
public enum Device
{
    /// <summary>The Google Play build (also the desktop's default); uses the Android ids.</summary>
    Google = 1,

    /// <summary>The iOS build; uses the iOS ids.</summary>
    Apple = 2,

    /// <summary>The Amazon app store build; uses the Amazon app id and the Android ad units.</summary>
    Amazon = 3,

    /// <summary>A development build: stands for the settings' DevTarget and talks to the DevServer.</summary>
    Development = 4,
}
