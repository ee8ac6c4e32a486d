using System.Xml;
using System.Xml.Linq;

namespace Ads.Platform.Protocol;

/// <summary>
/// Parses server replies as plain XML: a document type declaration is refused, so no entity is
/// expanded and nothing outside the reply is ever read or fetched. The tree is built in one pass
/// over the reader, without recursion, and a reply nested deeper than <see cref="MaxDepth"/>
/// elements is refused as soon as the reader gets there, so reading costs time linear in the
/// reply's size and the tree handed to the readers is shallow.
/// </summary>
internal static class SafeXml
{
    /// <summary>
    /// The deepest element nesting a reply may have. The server's documents are three levels deep
    /// (document element, entry, field); this leaves room for wrappers and nothing more.
    /// </summary>
    public const int MaxDepth = 32;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
    };

    /// <summary>
    /// The document (elements and text; attributes are left out, no reply uses them), or null with the
    /// reason when the text is not well-formed XML, declares a DTD or is nested too deep.
    /// </summary>
    public static XDocument? TryParse(string text, out string? fault)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            var document = new XDocument();
            XContainer parent = document;
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        if (reader.Depth >= MaxDepth)
                        {
                            fault = $"The reply is nested deeper than {MaxDepth} elements.";
                            return null;
                        }
                        var element = new XElement(XName.Get(reader.LocalName, reader.NamespaceURI));
                        parent.Add(element);
                        if (!reader.IsEmptyElement)
                            parent = element;
                        break;
                    case XmlNodeType.EndElement:
                        parent = (XContainer?)parent.Parent ?? document;
                        break;
                    case XmlNodeType.Text or XmlNodeType.SignificantWhitespace:
                        parent.Add(new XText(reader.Value));
                        break;
                    case XmlNodeType.CDATA:
                        parent.Add(new XCData(reader.Value));
                        break;
                    case XmlNodeType.Whitespace when parent is XElement:
                        parent.Add(new XText(reader.Value));
                        break;
                }
            }
            fault = null;
            return document;
        }
        catch (XmlException e)
        {
            fault = e.Message;
            return null;
        }
    }
}
