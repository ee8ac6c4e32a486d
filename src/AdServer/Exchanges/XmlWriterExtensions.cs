/*
 * Gives XmlWriter one Element call for string, int and double values, so the exchanges write
 * text-only child elements whose numbers look the same under any machine culture.
 */
using System.Globalization;
using System.Xml;

namespace AdServer.Exchanges;

internal static class XmlWriterExtensions
{
    public static void Element(this XmlWriter xml, string name, string text) => xml.WriteElementString(name, text);

    public static void Element(this XmlWriter xml, string name, int value) =>
        xml.WriteElementString(name, value.ToString(CultureInfo.InvariantCulture));

    // Seconds go out with a decimal point whatever the machine's culture.
    public static void Element(this XmlWriter xml, string name, double value) =>
        xml.WriteElementString(name, value.ToString("0.######", CultureInfo.InvariantCulture));
}
