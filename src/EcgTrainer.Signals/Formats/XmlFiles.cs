using System.Xml;
using System.Xml.Linq;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Formats;

internal static class XmlFiles
{
    // A parsed document takes several times its size; no resting ECG comes near this.
    private const long MaxBytes = 32L << 20;

    /// <summary>The document of an XML file, with no DTD and nothing fetched from elsewhere.</summary>
    public static XDocument Load(string path)
    {
        byte[] bytes = FileBytes.ReadAll(path, MaxBytes);
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersFromEntities = 0 };
        try
        {
            using var stream = new MemoryStream(bytes, false);
            using var reader = XmlReader.Create(stream, settings);
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new WfdbException($"{path}: cannot be read as XML (line {e.LineNumber}, position {e.LinePosition}: {e.Message})");
        }
    }

    /// <summary>The children of <paramref name="e"/> named <paramref name="local"/> in any namespace.</summary>
    public static IEnumerable<XElement> Kids(this XElement e, string local) => e.Elements().Where(x => x.Name.LocalName == local);

    public static XElement? Kid(this XElement e, string local) => e.Elements().FirstOrDefault(x => x.Name.LocalName == local);

    public static IEnumerable<XElement> Below(this XElement e, string local) => e.Descendants().Where(x => x.Name.LocalName == local);

    public static int Line(this XObject e) => e is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
