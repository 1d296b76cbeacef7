/*
 * Chooses a command by the first argument and the argument count and returns its result as the
 * exit code; arguments that match no branch print the usage and return 2.
 */
using System.Globalization;
using EcgTrainer.AssetGen;

// Covers threads started later, while the next line covers this one; interpolated numbers follow
// the current culture.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length == 2 && args[0] == "inspect") return Inspect.Run(args[1], Console.Out, Console.Error);
if (args.Length == 4 && args[0] == "inspect" && args[2] == "--beats") return Inspect.Run(args[1], Console.Out, Console.Error, args[3]);
if (args.Length >= 3 && args[0] == "picture")
{
    try
    {
        // Unreadable records and failed file writes become a message and exit code 1; other
        // exceptions escape.
        Generate.WritePicture(EcgTrainer.Signals.Wfdb.WfdbReader.Read(args[1]), args[2]);
        return 0;
    }
    catch (Exception e) when (e is EcgTrainer.Signals.Wfdb.WfdbException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}
// Fully qualified because Convert alone would also match System.Convert.
if (args.Length >= 4 && args[0] == "convert") return EcgTrainer.AssetGen.Convert.Run(args[1], args[2], args[3], Console.Error);
if (args.Length >= 1 && args[0] == "generate") return Generate.Run(args.Length >= 2 ? args[1] : null, Console.Out, Console.Error);

Console.Error.WriteLine("usage: assetgen inspect <recording: a WFDB record path without extension, or an EDF, BDF, XML, SCP-ECG, DICOM or CSV file> [--beats <annotation file>] | convert <recording> <" + EcgTrainer.AssetGen.Convert.Formats.Replace(", ", "|", StringComparison.Ordinal) + "> <out> | generate [assetsDir] | picture <record> <out.png>");
return 2;
