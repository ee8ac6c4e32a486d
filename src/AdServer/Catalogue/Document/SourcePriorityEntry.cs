/*
 * Ties weights to one app and ad type, still unchecked text here.
 */
namespace AdServer.Catalogue.Document;

internal sealed class SourcePriorityEntry
{
    public string? App { get; set; }

    public string? AdType { get; set; }

    public List<SourceWeightEntry?>? Weights { get; set; }
}
