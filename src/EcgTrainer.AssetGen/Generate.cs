/*
 * Builds the asset folder in one pass: Run settles on the folder, fetches the catalogue, then
 * generates each record in turn, writes it there and draws its picture into the "pictures"
 * subfolder. Expected failures become one message on the error writer and exit code 1; records
 * written before a failure stay on disk. WritePicture also serves the picture command, which draws
 * a single record without the catalogue.
 */
using EcgTrainer.Signals.Imaging;
using EcgTrainer.Signals.Synthesis;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.AssetGen;

/// <summary>Rewrites assets/ecg: every record of the teaching catalogue and its 12-lead picture.</summary>
public static class Generate
{
    public static int Run(string? assetsDir, TextWriter output, TextWriter error)
    {
        string? dir = assetsDir ?? FindDefaultAssets();
        if (dir == null)
        {
            error.WriteLine("generate: no EcgTrainer.slnx above the current directory; pass the assets folder");
            return 1;
        }
        IReadOnlyList<TeachingRecordDefinition> catalogue;
        try
        {
            catalogue = Catalogue();
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"generate: {e.Message}");
            return 1;
        }
        try
        {
            string pictures = Path.Combine(dir, "pictures");
            Directory.CreateDirectory(pictures);
            for (int i = 0; i < catalogue.Count; i++)
            {
                Progress(output, i, catalogue.Count, catalogue[i].Name);
                WfdbRecord record = catalogue[i].Generate();
                WfdbWriter.Write(record, dir);
                WritePicture(record, Path.Combine(pictures, record.Name + ".png"), catalogue[i].PictureWindow);
            }
            Progress(output, catalogue.Count, catalogue.Count, "done");
            output.WriteLine();
            return 0;
        }
        catch (Exception e) when (e is WfdbException or IOException or UnauthorizedAccessException)
        {
            // Ends the progress line, which has no newline of its own, so the error starts on a
            // fresh one.
            output.WriteLine();
            error.WriteLine($"generate: {e.Message}");
            return 1;
        }
    }

    public static void WritePicture(WfdbRecord record, string path, int window = 0)
    {
        RgbImage image = EcgPictureRenderer.Render(TraceLayout.For(record), window);
        File.WriteAllBytes(path, Png.Encode(image));
    }

    private static void Progress(TextWriter output, int done, int total, string name)
    {
        const int width = 30;
        // Integer division rounds down: 5 of 12 records gives 5 * 30 / 12 = 12 marks. An empty
        // total counts as complete, which avoids dividing by zero.
        int filled = total == 0 ? width : done * width / total;
        // The carriage return redraws the same console line; padding the name to 28 characters
        // wipes the tail of a longer previous one.
        output.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {name,-28}");
        output.Flush();
    }

    private static string? FindDefaultAssets()
    {
        // Climbs from the current directory to the root, so the tool works from any folder below
        // the solution file.
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "EcgTrainer.slnx"))) return Path.Combine(d.FullName, "assets", "ecg");
        return null;
    }

    private static IReadOnlyList<TeachingRecordDefinition> Catalogue() => TeachingCatalogue.All;
}
