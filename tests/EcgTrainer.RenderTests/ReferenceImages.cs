using EcgTrainer.Platform.Media;
using StbImageSharp;

namespace EcgTrainer.RenderTests;

/// <summary>
/// Compares a drawn screen with its reference picture in tests/EcgTrainer.RenderTests/references. Two pictures
/// match when at least <see cref="Similarity"/> of their pixels agree within <see cref="ChannelTolerance"/> in every
/// channel; on a mismatch the drawn picture and a diff (differing pixels red over the faded reference) go to
/// artifacts/render/diff. A missing reference, or UPDATE_REFERENCES=1 in the environment, writes the drawn picture
/// as the reference (the test then fails for a missing one, so a new reference is always looked at).
/// </summary>
public static class ReferenceImages
{
    public const double Similarity = 0.995;
    public const int ChannelTolerance = 24;

    public static string Folder { get; } = Path.Combine(RepoRoot(), "tests", "EcgTrainer.RenderTests", "references");

    public static void AssertMatches(string name, Pixels drawn)
    {
        var reference = Path.Combine(Folder, name + ".png");
        bool update = Environment.GetEnvironmentVariable("UPDATE_REFERENCES") == "1";
        if (update || !File.Exists(reference))
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(reference, PngEncoder.Encode(drawn.Width, drawn.Height, drawn.Rgba));
            Assert.True(update, $"no reference for {name}: wrote {reference}; look at it and commit it");
            return;
        }
        var expected = ImageResult.FromMemory(File.ReadAllBytes(reference), ColorComponents.RedGreenBlueAlpha);
        var (similarity, diff) = Compare(expected, drawn);
        if (similarity >= Similarity) return;
        var folder = Path.Combine(RenderHost.ArtifactsFolder, "diff");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + "-drawn.png"), PngEncoder.Encode(drawn.Width, drawn.Height, drawn.Rgba));
        if (diff is not null) File.WriteAllBytes(Path.Combine(folder, name + "-diff.png"), PngEncoder.Encode(drawn.Width, drawn.Height, diff));
        Assert.Fail($"{name} matches its reference in {similarity:P2} of its pixels (at least {Similarity:P1} wanted); see {folder}");
    }

    /// <summary>The share of agreeing pixels and a diff picture; pictures of another size agree nowhere.</summary>
    public static (double Similarity, byte[]? Diff) Compare(ImageResult expected, Pixels drawn)
    {
        if (expected.Width != drawn.Width || expected.Height != drawn.Height) return (0, null);
        var a = expected.Data;
        var b = drawn.Rgba;
        var diff = new byte[b.Length];
        long agreeing = 0;
        for (int i = 0; i < b.Length; i += 4)
        {
            bool same = Math.Abs(a[i] - b[i]) <= ChannelTolerance && Math.Abs(a[i + 1] - b[i + 1]) <= ChannelTolerance
                && Math.Abs(a[i + 2] - b[i + 2]) <= ChannelTolerance;
            if (same)
            {
                agreeing++;
                byte grey = (byte)(192 + (a[i] + a[i + 1] + a[i + 2]) / 12);
                diff[i] = diff[i + 1] = diff[i + 2] = grey;
            }
            else diff[i] = 255;
            diff[i + 3] = 255;
        }
        return ((double)agreeing / (b.Length / 4), diff);
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "EcgTrainer.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}

public sealed class ReferenceImageTests
{
    [Fact]
    public void PixelsBeyondTheToleranceCountAgainstTheSimilarityAndShowRedInTheDiff()
    {
        var reference = new byte[10 * 10 * 4];
        Array.Fill(reference, (byte)200);
        var drawn = (byte[])reference.Clone();
        drawn[0] = 200 - ReferenceImages.ChannelTolerance;      // within the tolerance
        drawn[4 * 7 + 2] = 200 - ReferenceImages.ChannelTolerance - 1;
        var expected = new ImageResult { Width = 10, Height = 10, Data = reference, Comp = ColorComponents.RedGreenBlueAlpha };

        var (similarity, diff) = ReferenceImages.Compare(expected, new Pixels(drawn, 10, 10));

        Assert.Equal(0.99, similarity, 6);
        Assert.Equal((255, 0, 0), (diff![4 * 7], diff[4 * 7 + 1], diff[4 * 7 + 2]));
        Assert.NotEqual(0, diff[1]);
        Assert.Equal(0, ReferenceImages.Compare(expected, new Pixels(new byte[20 * 5 * 4], 20, 5)).Similarity);
    }
}
