namespace AdServer.Reports.Storage;

/// <summary>
/// A report was not stored: either the database refused its row (<see cref="RowRefused"/>; posting it
/// again fails again), or the database could not be written at all (full, down, too slow), which a
/// later try may get past.
/// </summary>
internal sealed class ReportNotStoredException(string message, bool rowRefused, Exception? inner = null) : Exception(message, inner)
{
    public bool RowRefused { get; } = rowRefused;
}
