/*
 * Checks the ECG catalogue at three levels: the lists the running scene holds, the lookups
 * VideoData offers over them, and the loading by EcgLibrary from a folder. The scene tests read
 * the app's singletons after it has settled. The loading tests need no app: they write whole,
 * damaged or absent files to a temporary folder, load them with a log of their own, and compare
 * both the results and the logged errors. Clips and pictures are paired by index, so order and
 * names matter as much as content.
 */
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Ecg;

public class CatalogueTests
{
    [Fact]
    public void SceneHoldsTheTwentyNineClipsAndPicturesInIndexOrderWithMatchingNames()
    {
        using var app = new AppHarness().Settle();
        var videos = VideoData.instance.videos;
        var pictures = EcgImageData.instance.ecgImages;
        Assert.Equal(29, videos.Count);
        Assert.Equal(29, pictures.Count);
        for (int i = 0; i < 29; i++)
        {
            // The two name checks tie three lists together: record name, clip and picture must
            // agree at the same index, since an index chosen in one list is used in the others.
            Assert.Equal(EcgLibrary.RecordNames[i], videos[i].Name);
            Assert.Equal(videos[i].Name, pictures[i].Name);
            Assert.IsType<TraceLayout>(videos[i].Content);
            // 300 frames at 30 a second make a clip of 10 seconds.
            Assert.Equal(300ul, videos[i].FrameCount);
            Assert.Equal(30, videos[i].FrameRate);
        }
        // Indexes count from 0 but the numbers in the names from 1, so index 6 holds ecg07.
        Assert.StartsWith("ecg07_", videos[6].Name);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void LookupsByIndexAndNameFollowTheExactRules()
    {
        using var app = new AppHarness().Settle();
        var data = VideoData.instance;
        var a = TestPattern.Clip("Alpha");
        var twin = TestPattern.Clip("Alpha");
        // Replaces the scene's list with three clips, two of the same name: the name lookup must
        // return the first, while index 2 still reaches the second.
        data.videos = [TestPattern.Clip("zero"), a, twin];
        app.LogSink.Clear();

        Assert.Same(a, data.getClipByName("Alpha"));
        Assert.Same(data.videos[2], data.getClipByIndex(2));
        // Checked before the failing lookups, so that a successful one is known to log nothing.
        Assert.Empty(app.Errors);

        // Differs from the stored name only in the case of one letter, which is enough to miss.
        Assert.Null(data.getClipByName("alpha"));
        Assert.Null(data.getClipByIndex(3));
        Assert.Null(data.getClipByIndex(-1));
        // A miss returns null and logs one error. The message for a name does not repeat the name,
        // while the one for an index gives the number, negative ones included.
        Assert.Equal(
            ["VideoData: The correct video was not found",
             "VideoData: The correct video with index: 3 was not found",
             "VideoData: The correct video with index: -1 was not found"], app.Errors);
    }

    [Fact]
    public void IndexTwentyNineIsOnePastTheLastClip()
    {
        using var app = new AppHarness().Settle();
        Assert.Same(VideoData.instance.videos[28], VideoData.instance.getClipByIndex(28));
        Assert.Null(VideoData.instance.getClipByIndex(29));
        Assert.Equal(["VideoData: The correct video with index: 29 was not found"], app.Errors);
    }

    [Fact]
    public void InfarctionClipIsSixtySecondsAndNotInTheCatalogue()
    {
        using var app = new AppHarness().Settle();
        var clip = app.All<EcgTrainer.Core.Section_Infarction>().Single().infarctionClip!;
        Assert.Equal(EcgLibrary.InfarctionName, clip.Name);
        // At 30 frames a second, 1800 frames last 60 seconds.
        Assert.Equal(1800ul, clip.FrameCount);
        Assert.DoesNotContain(clip, VideoData.instance.videos);
    }

    [Fact]
    public void ALongCatalogueReadOnSeveralCoresKeepsItsOrderAndLogsItsFaultsInThatOrder()
    {
        // A fresh GUID keeps runs at the same time out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "ecgtrainer-lib-" + Guid.NewGuid().ToString("N"));
        var ecg = Path.Combine(dir, "ecg");
        Directory.CreateDirectory(Path.Combine(ecg, "pictures"));
        try
        {
            // Every fifth entry is a whole record with its picture; the others lack one or the other.
            string source = Path.Combine(AppHarness.RepoAssets, "ecg", "ecg02_sinus_bradycardia");
            // Names padded to three digits, r000 to r199, are long enough a list to show any
            // mixing of the order.
            var names = Enumerable.Range(0, 200).Select(i => $"r{i:D3}").ToList();
            var expected = new List<string>();
            for (int i = 0; i < names.Count; i++)
            {
                string name = names[i], path = Path.Combine(ecg, name);
                // Remainders 0 and 1 get a record, and all but 1 get a picture. So r005 is whole,
                // r006 lacks its picture, and r007 lacks its record.
                if (i % 5 == 0 || i % 5 == 1)
                {
                    // The header text contains the record's name, so it is rewritten to match the
                    // new file name; the signal data is copied unchanged.
                    File.WriteAllText(path + ".hea", File.ReadAllText(source + ".hea").Replace("ecg02_sinus_bradycardia", name, StringComparison.Ordinal));
                    File.Copy(source + ".dat", path + ".dat");
                }
                else expected.Add(path);
                // Of 200 entries, 120 lack the record and 40 the picture, so 160 paths are
                // expected, interleaved entry by entry and not grouped by kind.
                if (i % 5 != 1) File.Copy(Path.Combine(AppHarness.RepoAssets, "ecg", "pictures", "ecg02_sinus_bradycardia.png"), Path.Combine(ecg, "pictures", name + ".png"));
                else expected.Add(Path.Combine(ecg, "pictures", name + ".png"));
            }
            var sink = new MemoryLogSink();
            var library = EcgLibrary.Load(dir, new Log(sink), names);

            Assert.Equal(names, library.Clips.Select(c => c.Name));
            Assert.Equal(names, library.Pictures.Select(p => p.Name));
            // Entry 5 is whole and gets the real record's 300 frames; entry 7 has no record and
            // still fills its place, with a TestPattern.
            Assert.Equal(300ul, library.Clips[5].FrameCount);
            Assert.IsType<TestPattern>(library.Clips[7].Content);
            // One line per missing file in catalogue order, then the infarction clip, absent from this folder.
            var errors = sink.Errors.ToList();
            Assert.Equal(expected.Count + 1, errors.Count);
            // Compared position by position, so a fault logged out of turn fails even if all the
            // lines are there. A record's path lacks the pictures folder, so it cannot match a
            // picture's line.
            for (int i = 0; i < expected.Count; i++) Assert.Contains(expected[i], errors[i]);
            Assert.Contains(EcgLibrary.InfarctionName, errors[^1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void DamagedOrMissingFilesGiveOneErrorEachAndStandInsOfTheSameName()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ecgtrainer-lib-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var source = Path.Combine(AppHarness.RepoAssets, "ecg", "ecg01_normal_sinus_rhythm");
            File.Copy(source + ".hea", Path.Combine(dir, "cut.hea"));
            // The header is copied whole but only the first 1000 bytes of data, so the record is
            // shorter than its header says.
            File.WriteAllBytes(Path.Combine(dir, "cut.dat"), File.ReadAllBytes(source + ".dat")[..1000]);
            File.WriteAllText(Path.Combine(dir, "bad.png"), "not a picture");
            var sink = new MemoryLogSink();
            var log = new Log(sink);

            var cut = EcgLibrary.LoadClip(Path.Combine(dir, "cut"), "cut", log);
            var missing = EcgLibrary.LoadClip(Path.Combine(dir, "nothing"), "nothing", log);
            var badPicture = EcgLibrary.LoadPicture(Path.Combine(dir, "bad.png"), "bad", log);
            var noPicture = EcgLibrary.LoadPicture(Path.Combine(dir, "none.png"), "none", log);
            // A whole record loaded last through the same log shows that success adds no line: the
            // count below stays at 4.
            var good = EcgLibrary.LoadClip(source, "ecg01", log);

            Assert.Equal(("cut", "nothing", "bad", "none"), (cut.Name, missing.Name, badPicture.Name, noPicture.Name));
            Assert.IsType<TestPattern>(cut.Content);
            Assert.IsType<TestPattern>(missing.Content);
            Assert.IsType<TraceLayout>(good.Content);
            var errors = sink.Errors.ToList();
            Assert.Equal(4, errors.Count);
            Assert.Contains(Path.Combine(dir, "cut"), errors[0]);
            Assert.Contains(Path.Combine(dir, "nothing"), errors[1]);
            Assert.Contains(Path.Combine(dir, "bad.png"), errors[2]);
            Assert.Contains(Path.Combine(dir, "none.png"), errors[3]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
