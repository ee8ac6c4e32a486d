using System.Xml;
using System.Xml.Linq;

namespace Ads.Platform.Protocol;

/// <summary>
/// Parses server replies as plain XML: a document type declaration is refused, so no entity is
/// expanded and nothing outside the reply is ever read or fetched.
/// </summary>
public static class SafeXml
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreProcessingInstructions = true,
        IgnoreComments = true,
    };

    /// <summary>The document, or null (with the reason) when the text is not well-formed XML or declares a DTD.</summary>
    public static XDocument? TryParse(string text, out string? fault)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), Settings);
            var document = XDocument.Load(reader, LoadOptions.None);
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
