/*
 * Parses a metrics scrape once, in the constructor, into a list of samples that Sum and Has then
 * search. Blank lines and those starting with # are dropped, and samples keep the order of the
 * text.
 */
using System.Globalization;

namespace AdServer.Tests.Support;

/// <summary>A scrape of "/metrics" in Prometheus's text format, read as samples: name, labels, value.</summary>
public sealed class PrometheusText
{
    private readonly List<(string Name, Dictionary<string, string> Labels, double Value)> samples = [];

    public PrometheusText(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var brace = line.IndexOf('{', StringComparison.Ordinal);
            // The value follows the last space, so label values may contain spaces, but a
            // timestamp after the value would be taken for it.
            var space = line.LastIndexOf(' ');
            var name = brace >= 0 ? line[..brace] : line[..space];
            var labels = new Dictionary<string, string>();
            if (brace >= 0)
            {
                var body = line[(brace + 1)..line.LastIndexOf('}')];
                // For x="1",y="2" the split yields x="1 and y="2", and skipping the equals sign
                // and opening quote, then trimming a closing one, leaves 1 and 2.
                foreach (var pair in body.Split("\",", StringSplitOptions.RemoveEmptyEntries))
                {
                    var equals = pair.IndexOf('=', StringComparison.Ordinal);
                    labels[pair[..equals]] = pair[(equals + 2)..].TrimEnd('"');
                }
            }

            samples.Add((name, labels, double.Parse(line[(space + 1)..], CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>The sum of the samples of a name whose labels include every one given.</summary>
    public double Sum(string name, params (string Label, string Value)[] labels) =>
        samples.Where(s => s.Name == name && labels.All(l => s.Labels.TryGetValue(l.Label, out var v) && v == l.Value)).Sum(s => s.Value);

    public bool Has(string name) => samples.Any(s => s.Name == name);
}
