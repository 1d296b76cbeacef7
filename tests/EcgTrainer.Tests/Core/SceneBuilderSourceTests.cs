using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

/// <summary>The builder parts hand each other their nodes as typed records; a lookup by name would couple them by build order again.</summary>
public class SceneBuilderSourceTests
{
    [Fact]
    public void TheSceneBuilderLooksNoNodeUpByName()
    {
        var folder = Path.Combine(AppHarness.RepoRoot, "src", "EcgTrainer.App", "scenes");
        string[] lookups = ["FindDescendant(", "FindChild(", ".Find(", "FindActive("];
        var found = Directory.GetFiles(folder, "*.cs")
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Path.GetFileName(f), Line: i + 1, Text: line)))
            .Where(l => lookups.Any(l.Text.Contains))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
