using System.Xml;
using System.Xml.Linq;

namespace AdServer.Tests.Support;

/// <summary>Reads XML the way the ad system's clients do: no DTD, no resolver.</summary>
public static class SafeXml
{
    public static XDocument Parse(string text, DtdProcessing dtd = DtdProcessing.Prohibit)
    {
        var settings = new XmlReaderSettings { DtdProcessing = dtd, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return XDocument.Load(reader);
    }

    /// <summary>The text of the first child element named <paramref name="name"/>.</summary>
    public static string Child(this XElement element, string name) =>
        element.Element(name)?.Value ?? throw new Xunit.Sdk.XunitException($"<{element.Name}> has no <{name}>");
}
