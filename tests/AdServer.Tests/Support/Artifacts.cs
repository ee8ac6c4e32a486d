namespace AdServer.Tests.Support;

/// <summary>Where tests leave screenshots for people to look at: INVADERS_TEST_ARTIFACTS, or "artifacts" beside the tests.</summary>
public static class Artifacts
{
    public const string FolderVariable = "INVADERS_TEST_ARTIFACTS";

    public static string PathFor(string fileName)
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder))
        {
            folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        }

        Directory.CreateDirectory(folder);
        return Path.Combine(folder, fileName);
    }
}
