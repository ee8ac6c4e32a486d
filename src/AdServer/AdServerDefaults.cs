namespace AdServer;

/// <summary>The standard settings of the reference ad server, shared with the programs that use it.</summary>
public static class AdServerDefaults
{
    /// <summary>The loopback port the standalone and the embedded server listen on unless told otherwise.</summary>
    public const int Port = 47811;

    /// <summary>The base address of a server on <see cref="Port"/>, as the game's settings name it (ends in "/").</summary>
    public const string BaseAddress = "http://127.0.0.1:47811/";

    /// <summary>The name of the folder, next to the server's assembly, that holds the shipped sample catalogue.</summary>
    public const string SampleDataFolderName = "SampleData";

    /// <summary>The shipped sample catalogue, copied next to the server's assembly at build time.</summary>
    public static string SampleDataFolder => Path.Combine(AppContext.BaseDirectory, SampleDataFolderName);

    /// <summary>
    /// The report database of a user: "InvadersAdServer/reports.db" under the local application data
    /// folder (the temporary folder where the system has none).
    /// </summary>
    public static string DatabasePath
    {
        get
        {
            var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (string.IsNullOrEmpty(root))
            {
                root = Path.GetTempPath();
            }

            return Path.Combine(root, "InvadersAdServer", "reports.db");
        }
    }
}
