using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using EcgTrainer.Localization;

namespace EcgTrainer.Bench;

/// <summary>A change of language on the real scene: read the file, rebuild the dictionary, relabel every label.</summary>
[MemoryDiagnoser]
public class LanguageBenchmark
{
    private HeadlessApp? app;
    private bool english;

    public static int Run(string[] args)
    {
        BenchmarkRunner.Run<LanguageBenchmark>(args: Program.InProcess(args));
        return 0;
    }

    [GlobalSetup]
    public void SetUp() => app = new HeadlessApp();

    [GlobalCleanup]
    public void CleanUp() => app?.Dispose();

    [Benchmark]
    public void ChangeLanguage()
    {
        english = !english;
        LocalizationManager.instance.changeLanguage(english ? Language.english : Language.german);
    }
}
