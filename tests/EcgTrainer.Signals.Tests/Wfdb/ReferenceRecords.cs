/*
 * Takes the directory from ECGTRAINER_WFDB_DIR or else climbs from the test binaries to the
 * solution folder and its tests/data/wfdb, once, when the class is first used.
 */
namespace EcgTrainer.Signals.Tests.Wfdb;

/// <summary>Finds the real reference records (MIT-BIH 100, PTB s0010_re, test01_00s).</summary>
public static class ReferenceRecords
{
    public static string Directory { get; } = Locate();

    public static string Path(string record) => System.IO.Path.Combine(Directory, record);

    private static string Locate()
    {
        string? env = Environment.GetEnvironmentVariable("ECGTRAINER_WFDB_DIR");
        // Used without a look inside, so a wrong directory shows only when a test opens a record.
        if (!string.IsNullOrEmpty(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "EcgTrainer.slnx"))) continue;
            string candidate = System.IO.Path.Combine(dir.FullName, "tests", "data", "wfdb");
            if (File.Exists(System.IO.Path.Combine(candidate, "100.hea"))) return System.IO.Path.GetFullPath(candidate);
        }
        throw new InvalidOperationException("reference WFDB records not found (set ECGTRAINER_WFDB_DIR)");
    }
}
