using System.Xml.Linq;

namespace EndToEnd.Support;

/// <summary>The version set once for the whole build, read from Directory.Build.props at the repository's root.</summary>
public static class OneVersion
{
    public static string FromBuildProps()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var props = Path.Combine(folder.FullName, "Directory.Build.props");
            if (File.Exists(Path.Combine(folder.FullName, "Invaders.slnx")) && File.Exists(props))
                return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("The tests do not run inside the repository.");
    }
}
