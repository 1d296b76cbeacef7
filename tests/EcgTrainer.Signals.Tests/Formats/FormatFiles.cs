using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Signals.Tests.Formats;

/// <summary>The teaching ECG every format is written from, and a temporary folder for the files.</summary>
public sealed class FormatFiles : IDisposable
{
    public FormatFiles() => Folder = Directory.CreateTempSubdirectory("ecg-formats-").FullName;

    public string Folder { get; }

    public static string RepoRoot { get; } = FindRoot();

    // The teaching ECG as the outside tools' files were made from; the library's own record has since become another patient.
    public static string TeachingPath { get; } = Path.Combine(RepoRoot, "tests", "data", "formats", "ecg01_normal_sinus_rhythm");

    /// <summary>The committed files made once with outside tools (see the README beside them).</summary>
    public static string Committed(string name) => Path.Combine(RepoRoot, "tests", "data", "formats", name);

    public static WfdbRecord Teaching() => WfdbReader.Read(TeachingPath);

    public string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public string Write(string name, string text) => Write(name, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
