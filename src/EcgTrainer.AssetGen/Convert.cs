/*
 * Opens a recording and rewrites it in the format a keyword names, reporting the outcome as an
 * exit code. The EDF and BDF cases hand the writer the opened source with its events; the others
 * encode what Inspect.Materialise makes of the source, and the events are not passed on.
 */
using EcgTrainer.Signals.Formats;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.AssetGen;

/// <summary>Writes a recording in another format with the project's own writers (the test files of the readers come from here).</summary>
public static class Convert
{
    /// <summary>
    /// The switch in Run does not read this list, so a new case must be added here too.
    /// </summary>
    public const string Formats = "edf, bdf, csv, xml, scp, scp-raw, dicom";

    /// <summary>
    /// Returns 0 once written, 1 on a caught read or write failure, 2 for an unknown format.
    /// </summary>
    public static int Run(string input, string format, string output, TextWriter error)
    {
        try
        {
            using OpenedRecord opened = EcgFile.Open(input);
            // Matching is case-sensitive, so "EDF" is unknown; an unreadable input has already
            // given 1 by here.
            switch (format)
            {
                case "edf":
                    EdfWriter.Write(output, opened.Source, events: opened.Events);
                    break;
                case "bdf":
                    EdfWriter.Write(output, opened.Source, bdf: true, events: opened.Events);
                    break;
                case "csv":
                    File.WriteAllText(output, CsvWriter.Encode(Inspect.Materialise(opened.Source)));
                    break;
                case "xml":
                    File.WriteAllText(output, CartXmlWriter.Encode(Inspect.Materialise(opened.Source)));
                    break;
                case "scp":
                    File.WriteAllBytes(output, ScpWriter.Encode(Inspect.Materialise(opened.Source)));
                    break;
                case "scp-raw":
                    File.WriteAllBytes(output, ScpWriter.Encode(Inspect.Materialise(opened.Source), new ScpWriter.Options(Huffman: false, Differences: 0, ReferenceBeat: false)));
                    break;
                case "dicom":
                    DicomEcgWriter.Write(Inspect.Materialise(opened.Source), output);
                    break;
                default:
                    // No writer has run, so the output path is untouched.
                    error.WriteLine($"convert: unknown format '{format}' (one of {Formats})");
                    return 2;
            }
            return 0;
        }
        catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException)
        {
            error.WriteLine(e.Message);
            return 1;
        }
    }
}
