using System.Runtime.CompilerServices;

// Each test's scene keeps its single-instance components to itself (SingleInstance), so test classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace EcgTrainer.Tests;

internal static class PoolSetUp
{
    // Tests running side by side each hold a pool thread while they wait for their scene's workers (a clip's record,
    // the quiz history); without spare threads a worker would queue behind them until the test's wait ran out.
    [ModuleInitializer]
    internal static void SpareThreads()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), io);
    }
}
