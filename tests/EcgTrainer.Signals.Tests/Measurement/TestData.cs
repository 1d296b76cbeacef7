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

    public static string SharedWfdb => Path.GetFullPath(Path.Combine(RepoRoot, "..", "shared", "wfdb"));

    public static string EcgAssets => Path.Combine(RepoRoot, "assets", "ecg");
}
