/*
 * Holds one source's weight as read; a null priority is a fault, not 0.
 */
namespace AdServer.Catalogue.Document;

internal sealed class SourceWeightEntry
{
    public string? Source { get; set; }

    public int? Priority { get; set; }
}
