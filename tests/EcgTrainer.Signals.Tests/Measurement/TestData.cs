/*
 * Locates the folders the tests read. The repository root is the nearest folder at or above the
 * test binaries that holds EcgTrainer.slnx; the ECG assets lie below it, and a missing root
 * throws.
 */
namespace EcgTrainer.Signals.Tests.Measurement;

internal static class TestData
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("EcgTrainer.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The real reference recordings kept with the tests.</summary>
    public static string ReferenceWfdb => Wfdb.ReferenceRecords.Directory;

    public static string EcgAssets => Path.Combine(RepoRoot, "assets", "ecg");
}
