namespace AdServer.Catalogue;

/// <summary>
/// The catalogue in the data folder could not be loaded. <see cref="Exception.Message"/> names the
/// file and every fault found, one per line, as "file: place: fault".
/// </summary>
public sealed class CatalogueException : Exception
{
    /// <summary>Creates the error for <paramref name="file"/> with the faults found in it.</summary>
    public CatalogueException(string file, IReadOnlyList<string> faults, Exception? inner = null)
        : base(string.Join(Environment.NewLine, faults.Select(f => $"{file}: {f}")), inner)
    {
        File = file;
        Faults = faults;
    }

    /// <summary>The catalogue file (or picture) at fault.</summary>
    public string File { get; }

    /// <summary>Each fault, as "place: fault".</summary>
    public IReadOnlyList<string> Faults { get; }
}
