using System.Text;
using System.Xml;
using AdServer.Faults;

namespace AdServer.Exchanges;

/// <summary>Writes the exchanges' answers: XML documents, refusals and bad-request answers.</summary>
internal sealed class ReplyWriter(FaultSwitch faults)
{
    private static readonly XmlWriterSettings Settings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        Indent = false,
    };

    /// <summary>
    /// Sends the document that <paramref name="writeRoot"/> writes; it must write exactly one root
    /// element and leave it open. In malformed-XML fault mode the root's end tag is left off.
    /// </summary>
    public Task XmlAsync(HttpContext context, string rootName, Action<XmlWriter> writeRoot)
    {
        using var buffer = new MemoryStream();
        using (var xml = XmlWriter.Create(buffer, Settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement(rootName);
            writeRoot(xml);
            xml.WriteFullEndElement();
            xml.WriteEndDocument();
        }

        var bytes = buffer.ToArray();
        if (faults.Current.Mode == FaultMode.MalformedXml)
        {
            bytes = bytes[..LastIndexOfEndTag(bytes)];
        }

        context.Response.ContentType = "text/xml; charset=utf-8";
        return context.Response.Body.WriteAsync(bytes, context.RequestAborted).AsTask();
    }

    /// <summary>Refuses a well-formed request the way the clients expect: status 200 and a text containing "ERROR".</summary>
    public static Task RefuseAsync(HttpContext context, string reason) =>
        PlainAsync(context, StatusCodes.Status200OK, "ERROR: " + reason);

    public static Task BadRequestAsync(HttpContext context, string reason) =>
        PlainAsync(context, StatusCodes.Status400BadRequest, "Bad request: " + reason);

    private static Task PlainAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return context.Response.WriteAsync(text, context.RequestAborted);
    }

    private static int LastIndexOfEndTag(byte[] bytes) => bytes.AsSpan().LastIndexOf("</"u8);
}
