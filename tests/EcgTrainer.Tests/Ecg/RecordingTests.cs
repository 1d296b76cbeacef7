/*
 * Drives the app through a test harness to check how ECG recordings from disk are opened, played,
 * listed, scored and refused. The usual path is to copy or write record files in a temporary
 * folder, start the app, open a path by the start option, `app.Open` or `Recordings.OpenAll`, and
 * let frames run. The tests then compare the player's clip, the caption, the message, the recent
 * list and the logged errors. Expected interface texts are German until a test calls
 * `changeLanguage`, while clip names and most log text are English. A few tests go below the
 * window and use `RecentRecordings`, `EcgMeasurements` or `Recording.Open` directly.
 */
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>
/// xUnit builds a new instance for each test and each data row, so the folder below is fresh for
/// each case and no test sees another's files.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The path carries no extension, because a WFDB record is a set of files sharing one name.
    /// Tests append ".hea" or ".dat" where they need one file of the set.
    /// </summary>
    private static readonly string Mit100 = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100");
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-recordings-").FullName;

    /// <summary>
    /// Runs after the test method has ended and its `using var app` is disposed, so the app has
    /// shut down before the folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void OpenAtStartPlaysTheRecordingAsItsOwnEntryNamedInTheCaptionAndListedUnderTheTitles()
    {
        // The header file is named here, yet the recent list checked below holds the path without
        // ".hea": opening reduces a file of the set to its record.
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = Mit100 + ".hea" });

        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        var player = HorPlayer(app);
        // The clip's name stays English whatever the interface's language; the caption and the
        // list entry are built separately in the current language.
        Assert.Equal("Recording: 100", player.Clip!.Name);
        Assert.True(player.IsPlaying);
        // The player counts 30 frames a second: 650000 samples at 360 Hz last 1805.56 s, which
        // gives 54166 whole frames and is written as 30:06 min in the info panel.
        Assert.Equal(54166UL, player.FrameCount);
        Assert.Equal("Aufzeichnung: 100 \u2013 69 M 1085 1629 x1", app.Text("Caption_Text_hor"));
        Assert.True(app.Shown(VideoArea + "/CaptionObj_hor"));

        var entries = OwnEntries(app, TitleList);
        // The list holds 29 teaching titles, then a heading at index 29 and the recording at index
        // 30. A change in the number of titles shifts these indices throughout the tests.
        Assert.Equal(29 + 2, entries.Count);
        Assert.Equal(["Aufzeichnungen", "Aufzeichnung: 100"], entries.Skip(29).Select(EntryText));
        // A second reader on the same data folder sees the entry while the app still runs, so the
        // list is saved on opening and not only at exit.
        Assert.Equal([Mit100], new RecentRecordings(app.DataFolder, new Log()).Paths);

        var recording = app.Recordings.Current!;
        // The beat detector works in the background and its score is part of the info text, so the
        // panel is opened only after it has finished.
        Assert.True(recording.WaitForDetection(TimeSpan.FromSeconds(30)));
        app.Tap(InfoButtons + "/Button_Info_hor");
        string info = app.Text("InfoText_hor");
        Assert.Contains("2 Signale mit 360 Hz, 30:06 min", info);
        Assert.Contains("100.atr: 2273 Schläge", info);
        // The pattern leaves the scores open and fixes their form: one decimal after a German
        // comma, and the 2273 beats of the annotation file as the reference. The English pattern
        // below expects a point instead.
        Assert.Matches(@"^Detektor: Se \d+,\d %, \+P \d+,\d % \(2273 Referenzschläge\)$", recording.Layout.DetectorSummary);
        Assert.Contains(recording.Layout.DetectorSummary!, info);

        // Heading, entry, caption, panel and the score on the paper follow the language.
        LocalizationManager.instance.changeLanguage(Language.english);
        // The texts are compared only after frames have run, which gives the labels time to take
        // the new language.
        app.Frames(2);
        Assert.Equal(["Recordings", "Recording: 100"], OwnEntries(app, TitleList).Skip(29).Select(EntryText));
        Assert.Equal("Recording: 100 \u2013 69 M 1085 1629 x1", app.Text("Caption_Text_hor"));
        Assert.Matches(@"^Detector: Se \d+\.\d %, \+P \d+\.\d % \(2273 reference beats\)$", recording.Layout.DetectorSummary);
        app.Tap(InfoButtons + "/Button_Info_hor");
        Assert.Contains("2 signals at 360 Hz, 30:06 min", app.Text("InfoText_hor"));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void PressingTheBarSeeksAnywhereInAHalfHourRecording()
    {
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = Mit100 });
        var player = HorPlayer(app);
        var track = app.Obj(VidGo + "/Controls_hor/SliderRect_hor/SliderReach_hor").Rect.ScreenRect;
        // A tap at three quarters of the track should land near frame 40625 of 54166. The range
        // below allows one percent of the recording to either side, for rounding between pixels
        // and frames.
        app.TapAt(new(track.X + 0.75f * track.Width, track.Y + track.Height / 2));
        Assert.InRange(player.Frame, 0.74 * 54166, 0.76 * 54166);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void DroppedHeaderAndDataFileOpenTheirRecordOnceInThePortraitPlayerToo()
    {
        using var app = Start(portrait: true);
        Enter(app, Section.ecg_text);

        // Both paths belong to one record, as when a user drops the whole set of files. The single
        // "Recording" info line checked below shows that it was opened once, not once per file.
        app.Recordings.OpenAll([Mit100 + ".hea", Mit100 + ".dat"]);
        app.Frames(2);

        Assert.Equal("Recording: 100", VerPlayer(app).Clip!.Name);
        Assert.True(VerPlayer(app).IsPlaying);
        Assert.Equal("Aufzeichnung: 100 \u2013 69 M 1085 1629 x1", app.Text(VerSection + "/Caption_Video/Text"));
        Assert.Single(app.Infos, i => i.StartsWith("Recording " + Mit100 + ":", StringComparison.Ordinal));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void AnEdfFileNamedAnyhowOpensAsARecordingWithItsFormatMetadataAndAnnotations()
    {
        // One of the app's own teaching ECGs serves as the signal: 12 leads of 500 Hz lasting 10
        // s. The event written with it lies at sample 1000, which is 2 s in.
        var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoRoot, "assets", "ecg", "ecg01_normal_sinus_rhythm"));
        // Its name says nothing of the format.
        string path = Path.Combine(dir, "holter.bin");
        EcgTrainer.Signals.Formats.EdfWriter.Write(path, EcgTrainer.Signals.Wfdb.SampleSource.Of(record),
            events: [new(1000, "sinus rhythm", 0)], patient: "MCH-0234567 F 02-MAY-1951 Haagse_Harry", recording: "Startdate 02-MAR-2002 EMG561 BK/JOP Sony");
        using var app = Start();
        Enter(app, Section.ecg_text);

        // The same path twice must still give one recent entry. The path keeps its extension in
        // the list, since here the file itself is the recording and not one of a set.
        app.Recordings.OpenAll([path, path]);
        app.Frames(2);

        // The title list's entry names it as its title does.
        Assert.Equal("Recording: holter.bin", HorPlayer(app).Clip!.Name);
        Assert.Equal([path], app.Recordings.RecentPaths);
        Assert.Equal("Aufzeichnung: holter.bin", EntryText(app.Obj(TitleList).Children.Last()));
        Assert.Equal("Aufzeichnung: holter.bin", app.Text("Caption_Text_hor"));
        // The event in the file is the only source of marks here, so this fails if the EDF+
        // annotations are lost on the way to the layout.
        Assert.True(app.Recordings.Current!.Layout.HasMarks);
        app.Tap(InfoButtons + "/Button_Info_hor");
        string info = app.Text("InfoText_hor");
        Assert.Contains(path, info);
        Assert.Contains("Format: EDF+", info);
        Assert.Contains("Patient (laut Datei): MCH-0234567 F 02-MAY-1951 Haagse_Harry", info);
        Assert.Contains("12 Signale mit 500 Hz, 0:10 min", info);
        Assert.Contains("1 Annotationen in der Datei", info);
        Assert.Empty(app.Errors);
    }

    // The error line keeps the reader's English; the screen says the same in the user's language, naming the file.
    [Theory]
    [InlineData("no such record", "gone", "gone.hea: cannot read header", "gone.hea", "ui_fault_not_found")]
    [InlineData("a data file without its header", "lonely.dat", "lonely.hea: cannot read header (file not found)", "lonely.hea", "ui_fault_not_found")]
    [InlineData("garbage header", "garbage", "garbage.hea: line 1:", "garbage.hea", "ui_fault_damaged")]
    [InlineData("short data file", "short", "short.dat: data file is shorter than the header says", "short.dat", "ui_fault_truncated")]
    [InlineData("a folder", "folder", "is a folder, not a record", "folder", "ui_fault_not_a_file")]
    [InlineData("absurd frequency", "tiny", "tiny.hea: sampling frequency 1E-300 Hz", "tiny.hea", "ui_fault_unsupported")]
    // The error line's numbers are written as the interface's language writes them (German at start).
    [InlineData("too slow to play", "slow", "slow.hea: sampling frequency 0,0005 Hz makes its 50000 samples last longer than a clip can show", "slow.hea", "ui_fault_unsupported")]
    [InlineData("a pipe for data", "pipe", "pipe.dat: data file is empty or not a regular file", "pipe.dat", "ui_fault_not_a_file")]
    [InlineData("no signals", "nosignals", "nosignals.hea: the record has no signals", "nosignals.hea", "ui_fault_empty")]
    [InlineData("no whole sample", "nosamples", "nosamples.hea: the record has no samples", "nosamples.hea", "ui_fault_empty")]
    [InlineData("zero frequency", "zerofs", "zerofs.hea: line 1: bad sampling frequency '0'", "zerofs.hea", "ui_fault_damaged")]
    [InlineData("an EDF file cut short", "cut.edf", "cut.edf: number of data records: the header says 10, the file holds 4", "cut.edf", "ui_fault_truncated")]
    [InlineData("a file in no format", "notes.txt", "notes.txt: not a recording this app reads", "notes.txt", "ui_fault_unsupported")]
    public void ARecordThatCannotBeReadShowsItsMessageWritesOneErrorLineAndLeavesTheAppWhereItWas(string _, string name, string reason, string file, string shownReason)
    {
        // All the broken files are written for each row, and `name` picks the one to open. Nothing
        // is written for "gone", whose row needs a missing header. The first argument only labels
        // the row in the test report.
        File.WriteAllText(Path.Combine(dir, "garbage.hea"), "100 two 360\n");
        File.WriteAllText(Path.Combine(dir, "short.hea"), "short 1 360 1000\nshort.dat 16 200 12 0 0 0 0 I\n");
        // Format 16 takes two bytes a sample, so the header's 1000 samples need 2000 bytes and 100
        // are too few.
        File.WriteAllBytes(Path.Combine(dir, "short.dat"), new byte[100]);
        Directory.CreateDirectory(Path.Combine(dir, "folder"));
        File.WriteAllText(Path.Combine(dir, "tiny.hea"), "tiny 1 1e-300 1000\ntiny.dat 16 200 12 0 0 0 0 I\n");
        // The 2000 bytes fit the 1000 samples exactly, so the frequency is the only thing wrong
        // with the record. The slow and zero-frequency records are given full data files for the
        // same reason.
        File.WriteAllBytes(Path.Combine(dir, "tiny.dat"), new byte[2000]);
        File.WriteAllText(Path.Combine(dir, "slow.hea"), "slow 1 0.0005 50000\nslow.dat 16 200 12 0 0 0 0 I\n");
        // 50000 samples at 0.0005 Hz would last 100 million seconds, so the rate is valid as a
        // number but the clip could not be shown.
        File.WriteAllBytes(Path.Combine(dir, "slow.dat"), new byte[100_000]);
        File.WriteAllText(Path.Combine(dir, "pipe.hea"), "pipe 1 360 1000\npipe.dat 16 200 12 0 0 0 0 I\n");
        // Opening a pipe for reading normally blocks until a writer comes, so a reader that did
        // not look at the kind of file first would hang here. The test needs the Unix `mkfifo`
        // command.
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "pipe.dat")).WaitForExit();
        File.WriteAllText(Path.Combine(dir, "nosignals.hea"), "nosignals 0 360 1000\n");
        // No length given and less than one frame in the data file.
        File.WriteAllText(Path.Combine(dir, "nosamples.hea"), "nosamples 1 360\nnosamples.dat 16 200 12 0 0 0 0 I\n");
        // One byte is half a sample in format 16. With no length in the header, the count has to
        // come from the file and is zero.
        File.WriteAllBytes(Path.Combine(dir, "nosamples.dat"), [7]);
        File.WriteAllText(Path.Combine(dir, "zerofs.hea"), "zerofs 1 0 1000\nzerofs.dat 16 200 12 0 0 0 0 I\n");
        File.WriteAllBytes(Path.Combine(dir, "zerofs.dat"), new byte[2000]);
        // Only the data file is written, so the fault must name the header that is missing,
        // "lonely.hea", and not the file that was opened.
        File.WriteAllBytes(Path.Combine(dir, "lonely.dat"), new byte[2000]);
        using (var edf = new MemoryStream())
        {
            var teaching = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoRoot, "assets", "ecg", "ecg01_normal_sinus_rhythm"));
            EcgTrainer.Signals.Formats.EdfWriter.Write(edf, EcgTrainer.Signals.Wfdb.SampleSource.Of(teaching));
            // An EDF header takes 256 bytes plus 256 for each signal, so 13 blocks for 12 signals.
            // A data record of 1 s holds 12 signals of 500 two-byte samples, 12000 bytes. The cut
            // leaves four whole records and 10 stray bytes, hence "the file holds 4" of 10.
            File.WriteAllBytes(Path.Combine(dir, "cut.edf"), edf.ToArray()[..(256 * 13 + 12000 * 4 + 10)]);
        }
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "just some words\n");
        using var app = Start();
        Enter(app, Section.ecg_text);
        // A recording already open stays open, listed and current, under the teaching ECG playing.
        Assert.True(app.Open(Mit100));
        var opened = app.Recordings.Current;
        // Playing a teaching ECG over the open recording makes the player's clip and
        // `Recordings.Current` two different things, so the checks below can show that a failed
        // open disturbs neither.
        TapEntry(app, TitleList, 6);
        var clip = HorPlayer(app).Clip;
        // Clearing here means the single error expected below can only come from the open that
        // fails.
        app.LogSink.Clear();

        Assert.False(app.Open(Path.Combine(dir, name)));
        app.Frames();

        string error = Assert.Single(app.Errors);
        Assert.Contains(reason, error);
        Assert.Contains(Path.Combine(dir, file), error);
        // For long enough to read a path.
        Assert.Equal("Die Aufzeichnung kann nicht geöffnet werden: " + LocalizationManager.instance.Fill(shownReason, Path.Combine(dir, file)), app.Message());
        Assert.Same(clip, HorPlayer(app).Clip);
        Assert.Same(opened, app.Recordings.Current);
        Assert.Equal(Section.ecg_text, AppManager.instance.currentSection);
        Assert.Equal(["Aufzeichnungen", "Aufzeichnung: 100"], OwnEntries(app, TitleList).Skip(29).Select(EntryText));
        // A path that failed to open must not enter the recent list, or it would be offered again
        // at the next start.
        Assert.Equal([Mit100], app.Recordings.RecentPaths);
        // A change of language while it shows says it again in the new one.
        LocalizationManager.instance.changeLanguage(Language.spanish);
        app.Frames();
        Assert.Equal("No se puede abrir el registro: " + LocalizationManager.instance.Fill(shownReason, Path.Combine(dir, file)), app.Message());
        // Stops one second short of the full time, where the message must still show. The next
        // step of 1.5 s passes the end by at least half a second, so it must be gone.
        app.Advance(RecordingShelf.MessageSeconds - 1);
        Assert.NotNull(app.Message());
        app.Advance(1.5);
        Assert.Null(app.Message());
    }

    // The first page shows at once and the checksums are checked meanwhile: a mismatch then refuses the record as
    // at opening, says that the page shown came from the damaged file, and the app shows what it showed before.
    [Fact]
    public async Task AChecksumThatFailsAfterTheFirstPageShowedRefusesTheRecordAndSaysWhatWasShown()
    {
        // An hour and a half of record 100 (more than is checked at opening) under the half hour's checksums.
        byte[] data = File.ReadAllBytes(Mit100 + ".dat");
        string damaged = Path.Combine(dir, "long");
        // Format 212 packs one sample of each of the two signals into three bytes, so the file
        // ends on a whole frame and copies join cleanly. Three times 650000 samples give the
        // 1950000 written in the header.
        File.WriteAllBytes(damaged + ".dat", [.. data, .. data, .. data]);
        // Only the record's name, length and data file change. The checksums in the signal lines
        // stay those of the single copy, so the samples read well but their sum does not match.
        File.WriteAllText(damaged + ".hea", File.ReadAllText(Mit100 + ".hea").Replace("100 2 360 650000", "long 2 360 1950000").Replace("100.dat", "long.dat"));
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 6);
        var clip = HorPlayer(app).Clip;
        app.LogSink.Clear();

        Assert.True(app.Open(damaged));
        var recording = app.Recordings.Current!;
        // Opening has succeeded and the recording is on show before its check is awaited, so the
        // refusal below has something to take back.
        Assert.Same(recording.Clip, app.Model.Ecg.Clip);
        // The check ends with a fault instead of null. Frames must run afterwards for the app to
        // act on it.
        Assert.NotNull(await recording.Check);
        app.Frames();

        string error = Assert.Single(app.Errors);
        Assert.Contains(damaged + ".hea: signal ", error);
        Assert.Contains("checksum mismatch", error);
        Assert.Contains("first page was shown", error);
        Assert.Equal("Die Aufzeichnung kann nicht geöffnet werden: " + LocalizationManager.instance.Fill(RecordingShelf.CheckFailedReasonKey, damaged + ".hea"), app.Message());
        Assert.Same(clip, HorPlayer(app).Clip);
        Assert.True(HorPlayer(app).IsPlaying);
        Assert.Null(app.Recordings.Current);
        // Named again, it is read and checked again, not taken from the open ones.
        Assert.True(app.Open(damaged));
        // If the refused recording were still kept as open, this second open would return it and
        // skip the check.
        Assert.NotSame(recording, app.Recordings.Current);
    }

    [Fact]
    public void ARecordWithoutSignalsNamedAtStartOrDroppedSaysWhyAndOpensNothing()
    {
        string empty = Path.Combine(dir, "empty");
        File.WriteAllText(empty + ".hea", "empty 0 360\n");
        // The fault arises while the app starts, before a section is chosen. The message must show
        // all the same, and the app must not move to the ECG section for a recording it does not
        // have.
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = empty });

        Assert.Equal("Die Aufzeichnung kann nicht geöffnet werden: " + empty + ".hea: die Aufzeichnung enthält keine Signale oder keine Messwerte", app.Message());
        Assert.NotEqual(Section.ecg_text, AppManager.instance.currentSection);
        Assert.Null(app.Recordings.Current);

        Enter(app, Section.ecg_text);
        var clip = HorPlayer(app).Clip;
        app.Recordings.OpenAll([empty + ".hea"]);
        app.Frames();
        Assert.EndsWith("enthält keine Signale oder keine Messwerte", app.Message());
        Assert.Same(clip, HorPlayer(app).Clip);
        Assert.Null(app.Recordings.Current);
        Assert.Empty(app.Recordings.RecentPaths);
        // One error from the start and one from the drop: the second attempt is reported again,
        // although the path and the fault are the same.
        Assert.Equal(2, app.Errors.Count());
    }

    [Fact]
    public void ADamagedAnnotationFileLosesOnlyTheAnnotations()
    {
        string source = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "test01_00s");
        foreach (var ext in new[] { ".hea", ".dat" }) File.Copy(source + ext, Path.Combine(dir, "test01_00s" + ext));
        // A WFDB annotation file consists of two-byte words, so three bytes end in the middle of
        // one. The signals do not depend on this file, so the record still opens, with one error
        // and no marks.
        File.WriteAllBytes(Path.Combine(dir, "test01_00s.atr"), [0x01, 0x04, 0x07]);
        using var app = Start();

        Assert.True(app.Open(Path.Combine(dir, "test01_00s")));
        app.Frames();

        Assert.Contains("annotations not shown", Assert.Single(app.Errors));
        Assert.False(app.Recordings.Current!.Layout.HasMarks);
        Assert.Equal("Recording: test01_00s", HorPlayer(app).Clip!.Name);
    }

    [Fact]
    public void RecentEntriesOutliveARestartAndATapOpensThem()
    {
        // The first app is disposed when this statement ends, before the second starts on the same
        // data folder. What the second lists can therefore only come from the saved file.
        using (var first = AppHarness.Ready(dataFolder: dir, appStart: new AppStart { OpenPath = Mit100 })) Assert.Empty(first.Errors);

        using var app = AppHarness.Ready(dataFolder: dir);
        Enter(app, Section.ecg_text);
        // The saved list only offers the recording; nothing plays until its entry is tapped.
        Assert.Null(HorPlayer(app).Clip);
        TapOwnEntry(app, TitleList, 30);
        app.Frames();
        Assert.Equal("Recording: 100", HorPlayer(app).Clip!.Name);

        // The recording playing is the chosen entry, as a tapped title is; one entry of the list is chosen at a time.
        static bool Chosen(SceneObject entry) => entry.FindChild("Text")!.GetComponent<TextLabel>()!.Color == EcgTrainer.Scenes.Theme.AccentDark;
        app.Frames(1);
        Assert.True(Chosen(OwnEntries(app, TitleList)[30]));
        TapOwnEntry(app, TitleList, 0);
        app.Frames(1);
        Assert.False(Chosen(OwnEntries(app, TitleList)[30]));
        Assert.True(Chosen(OwnEntries(app, TitleList)[0]));
        TapOwnEntry(app, TitleList, 30);
        app.Frames(1);
        // Looks at all 31 rows, heading included, so a second row left highlighted also fails the
        // test.
        Assert.Equal([30], Enumerable.Range(0, 31).Where(i => Chosen(OwnEntries(app, TitleList)[i])));

        // Portrait marks the recording its player holds as it marks a title.
        app.Turn().Settle();
        Enter(app, Section.ecg_text);
        app.Open(Mit100);
        // The turn handed the recording on with the menu closed over it; the marks show when it opens.
        app.Tap("MenuButton_ver");
        app.Frames(2);
        var marked = OwnEntries(app, "MenuRight_Content_Text").Select(c => c.GetComponent<EntryMark>()?.Shown == true).ToList();
        // The recording is the last entry of the menu. The next check makes sure that no title is
        // marked along with it.
        Assert.True(marked[^1]);
        Assert.Single(marked, m => m);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void RecentListKeepsTwentyNewestFirstAndDropsMissingRecordsWithAnInfoLine()
    {
        string[] records = [.. Enumerable.Range(0, 22).Select(i => Path.Combine(dir, "r" + i))];
        // Empty headers are enough, since the list only asks whether a record's file exists and
        // does not read it. Without them, the reload below would drop all the entries.
        foreach (var r in records) File.WriteAllText(r + ".hea", "");
        var sink = new MemoryLogSink();
        var recent = new RecentRecordings(dir, new Log(sink));
        foreach (var r in records) recent.Add(r);
        // With twenty places, 22 additions leave r21 down to r2 and push out r0 and r1. Adding r5
        // again moves it to the front without taking a second place, so the list begins r5, r21,
        // r20 and still holds twenty.
        recent.Add(records[5]);
        Assert.Equal(RecentRecordings.Capacity, recent.Paths.Count);
        Assert.Equal([records[5], records[21], records[20]], recent.Paths.Take(3));
        Assert.DoesNotContain(records[1], recent.Paths);
        // No temporary file may stay beside the list once it has been saved.
        Assert.False(File.Exists(Path.Combine(dir, RecentRecordings.FileName + ".tmp")));

        File.Delete(records[20] + ".hea");
        // Missing records are dropped when the list is loaded, not while it is in use: `recent`
        // still holds r20 and serves as the expected list without it.
        var again = new RecentRecordings(dir, new Log(sink));
        Assert.Equal(recent.Paths.Where(p => p != records[20]), again.Paths);
        Assert.Contains($"Recent recording {records[20]} is gone; dropped from the list", sink.Infos);
        Assert.Equal(again.Paths, new RecentRecordings(dir, new Log()).Paths);

        // JSON cut off in the middle stands for a damaged list. Loading gives an empty list and an
        // error, and the next addition keeps the old text under ".damaged" instead of losing it.
        File.WriteAllText(Path.Combine(dir, RecentRecordings.FileName), "{\"recordings\": [");
        var damaged = new RecentRecordings(dir, new Log(sink));
        Assert.Empty(damaged.Paths);
        Assert.Contains(sink.Errors, e => e.Contains("is damaged", StringComparison.Ordinal));
        damaged.Add(records[0]);
        Assert.Equal("{\"recordings\": [", File.ReadAllText(Path.Combine(dir, RecentRecordings.FileName + ".damaged")));
    }
}

public sealed class RecordingChangedWhileOpenTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-recording-changed-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The data file shrinks or goes away while the record plays: the view shows what could be read, the message
    // says why once, and the app goes on.
    [Theory]
    [InlineData(100_000)]
    [InlineData(0)]
    public void ADataFileThatShrinksWhileOpenShowsWhatItCouldReadAndSaysWhy(int length)
    {
        // The test cuts the data file short, so it works on a copy. The annotation file is left
        // out, as the beats play no part here.
        foreach (var ext in new[] { ".hea", ".dat" })
            File.Copy(Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100" + ext), Path.Combine(dir, "100" + ext));
        string dat = Path.Combine(dir, "100.dat");
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = Path.Combine(dir, "100") });
        var recording = app.Recordings.Current!;
        // As another program would: the app's own handle shares reading only.
        using (var truncate = System.Diagnostics.Process.Start("truncate", ["-s", length.ToString(System.Globalization.CultureInfo.InvariantCulture), dat])) truncate.WaitForExit();

        var player = HorPlayer(app);
        // Frame 14400 is eight minutes in at 30 frames a second, the same moment as sample 172800
        // below. At three bytes per pair of samples that is byte 518400, well past the end in both
        // rows.
        player.Frame = 8 * 60 * 30;
        app.Frames(3);
        // Waits for the detector, which reads the signals too, so that a failure it meets is
        // already logged when the errors are counted. Whether it finished in time is not checked.
        recording.WaitForDetection(TimeSpan.FromSeconds(30));
        var samples = new int[360];
        recording.Source.Read(0, 8 * 60 * 360, samples);
        // Samples that cannot be read come back as the invalid marker rather than as an exception
        // or stale values, which is what lets the player go on.
        Assert.All(samples, s => Assert.Equal(EcgTrainer.Signals.Wfdb.SampleSource.Invalid, s));
        // What the shorter file still holds is shown.
        recording.Source.Read(0, 0, samples);
        // 100000 bytes still hold about 33333 samples per signal, or 92 s, so the first second
        // must be intact. With length 0 there is nothing left to show.
        if (length > 0) Assert.DoesNotContain(EcgTrainer.Signals.Wfdb.SampleSource.Invalid, samples);
        app.Frames(3);
        // Several reads run into the missing data, but the fault is logged only once.
        var error = Assert.Single(app.Errors);
        Assert.Contains("100.dat: data file ended early", error);
        Assert.Equal(RecordingShelf.ReadFailedKey, app.Messages.Shown);
        Assert.True(player.IsPlaying);
    }
}

public sealed class MismatchedRecordingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-recording-mismatch-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // Record 100's annotations beside a 10 s cut of it: the detector is not scored against them, and the window says why.
    [Fact]
    public void AnnotationsOfAnotherRecordAreRefusedWithAMessage()
    {
        string wfdb = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb");
        File.Copy(Path.Combine(wfdb, "100.dat"), Path.Combine(dir, "100.dat"));
        File.Copy(Path.Combine(wfdb, "100.atr"), Path.Combine(dir, "100.atr"));
        // 3600 samples at 360 Hz are 10 s. The data file stays longer than that, so the signals
        // are read without a fault and only the beats, which run over half an hour, do not fit.
        File.WriteAllText(Path.Combine(dir, "100.hea"), "100 2 360 3600\n100.dat 212 200 11 1024\n100.dat 212 200 11 1024\n");
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = Path.Combine(dir, "100") });
        var recording = app.Recordings.Current!;
        // All the beats are given up, including those within the first 10 s, since an annotation
        // file that does not fit says nothing reliable about this signal.
        Assert.Empty(recording.ReferenceBeats);
        Assert.Null(recording.AnnotationFile);
        var error = Assert.Single(app.Errors);
        Assert.Contains("100.atr: ", error);
        Assert.Contains(" of 2273 beats lie past the end of the record", error);
        Assert.Equal(RecordingShelf.AnnotationsRefusedKey, app.Messages.Shown);
    }

    // The first minute with 4 s missing in every lead: what is measured is the stretch that holds samples.
    [Theory]
    [InlineData(4, true)]
    [InlineData(8, false)]
    public void MissingSamplesAreLeftOutOfTheMeasurement(int missingSeconds, bool measurable)
    {
        var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoAssets, "ecg", "ecg01_normal_sinus_rhythm"));
        // Must be measured before the next line, which overwrites the record's own sample arrays.
        var whole = EcgMeasurements.MeasureFromSource(EcgTrainer.Signals.Wfdb.SampleSource.Of(record));
        // At 500 Hz, 4 s are the first 2000 of 5000 samples in each lead. The 6 s left still give
        // a rate, within 3 of the whole; after 8 s only 2 s remain, too little to measure.
        foreach (var s in record.Signals) Array.Fill(s.Samples, EcgTrainer.Signals.Wfdb.SampleSource.Invalid, 0, missingSeconds * 500);
        var rest = EcgMeasurements.MeasureFromSource(EcgTrainer.Signals.Wfdb.SampleSource.Of(record));
        Assert.Equal(measurable, rest.Measurable);
        if (measurable) Assert.InRange(rest.VentricularRate, whole.VentricularRate - 3, whole.VentricularRate + 3);
    }
}

public sealed class RecordingCaptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-recording-caption-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // A header's comment is text, not markup: a hundred line breaks in it blanked the caption.
    [Fact]
    public void MarkupInAHeaderCommentIsShownAsPlainText()
    {
        string wfdb = Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb");
        File.Copy(Path.Combine(wfdb, "100.dat"), Path.Combine(dir, "100.dat"));
        var header = File.ReadAllLines(Path.Combine(wfdb, "100.hea")).ToList();
        // Goes right after the record line, ahead of the header's own comments, because the
        // caption shows the first one. The trailing space in "100 " keeps signal lines, which
        // start with "100.dat", from matching.
        header.Insert(header.FindIndex(l => l.StartsWith("100 ", StringComparison.Ordinal)) + 1,
            "# " + string.Concat(Enumerable.Repeat("<br>", 100)) + "<b>paced</b><br/>69 M");
        File.WriteAllLines(Path.Combine(dir, "100.hea"), header);
        using var app = AppHarness.Ready(appStart: new AppStart { OpenPath = Path.Combine(dir, "100") });
        // The tags are gone, the break between the two parts has become one space, and the hundred
        // breaks in front leave nothing.
        Assert.Equal("Aufzeichnung: 100 \u2013 paced 69 M", app.Text("Caption_Text_hor"));
        Assert.Empty(app.Errors);
    }
}

/// <summary>A file is read on a worker: the window goes on while a large or slow one opens, and the latest open wins.</summary>
public sealed class RecordingLoadTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-loading-").FullName;
    /// <summary>
    /// Holds the replaced file reader back until a test sets it, which makes the slow read last
    /// exactly as long as the test needs.
    /// </summary>
    private readonly ManualResetEventSlim release = new();

    public void Dispose()
    {
        // Set first, so that a worker still waiting after a failed check goes on at once instead
        // of sitting out its 30 s.
        release.Set();
        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task ASlowFileLeavesTheWindowWorkingSaysItIsOpeningAndALaterOpenWins()
    {
        // A copy of its own, so that no other test's handle on the record's files counts here.
        string mit100 = Path.Combine(dir, "100");
        foreach (string ext in new[] { ".hea", ".dat" }) File.Copy(Path.Combine(AppHarness.RepoRoot, "tests", "data", "wfdb", "100" + ext), mit100 + ext);
        string edf = Path.Combine(dir, "holter.edf");
        var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoRoot, "assets", "ecg", "ecg01_normal_sinus_rhythm"));
        EcgTrainer.Signals.Formats.EdfWriter.Write(edf, EcgTrainer.Signals.Wfdb.SampleSource.Of(record));
        using var app = Start();
        Enter(app, Section.ecg_text);
        TapEntry(app, TitleList, 0);
        // With this off, the harness lets frames run while a file is still being read, which is
        // the state under test.
        app.AwaitLoads = false;
        var shelf = app.Recordings;
        var read = shelf.readFile;
        var opened = new List<Recording>();
        // A source that gives nothing until the test lets it: a file on a slow disk or share.
        shelf.readFile = (path, mark) =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            var r = read(path, mark);
            // The list is locked because the two reads may finish on different workers at the same
            // time.
            lock (opened) opened.Add(r.Recording);
            return r;
        };

        var first = shelf.Open(mit100);
        app.Advance(0.5);
        Assert.True(shelf.Loading);
        Assert.Equal("Die Aufzeichnung wird geöffnet: 100", app.Message());
        // The window takes input meanwhile: another ECG is chosen and plays.
        TapEntry(app, TitleList, 2);
        app.Frames(2);
        var chosen = HorPlayer(app).Clip;
        Assert.NotNull(chosen);
        Assert.True(HorPlayer(app).IsPlaying);

        // A second open while the first is read: the first is given up, the second shows when it is read.
        var second = shelf.Open(edf);
        // The first task ends with false as soon as the second open begins, although its worker is
        // still held at `release`. A caller therefore does not wait for a read that no longer
        // matters.
        Assert.True(first.IsCompleted);
        Assert.False(await first);
        app.Advance(0.5);
        Assert.Equal("Die Aufzeichnung wird geöffnet: holter.edf", app.Message());
        Assert.Same(chosen, HorPlayer(app).Clip);
        release.Set();
        Assert.True(shelf.WaitForLoad(TimeSpan.FromSeconds(30)));
        app.Frames(2);

        Assert.True(second.IsCompleted);
        Assert.True(await second);
        Assert.Equal("Recording: holter.edf", HorPlayer(app).Clip!.Name);
        Assert.Null(app.Message());
        Assert.Equal([edf], shelf.RecentPaths);
        // What the given-up read opened is closed, not kept or listed.
        for (int i = 0; i < 100 && opened.Count < 2; i++) Thread.Sleep(10);
        app.Frames(1);
        Assert.Equal(2, opened.Count);
        // Linux lists a process's open files under /proc/self/fd as links. A link to the copied
        // data file would mean that the abandoned recording still holds it open.
        Assert.DoesNotContain(Directory.GetFiles("/proc/self/fd").Select(fd => new FileInfo(fd).LinkTarget), t => t == mit100 + ".dat");
        Assert.Empty(app.Errors);
    }

    // A student who chose another ECG or went to the quiz while a file was read stays there; the file is listed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AFileReadAfterTheStudentWentOnIsListedNotShown(bool toTheQuiz)
    {
        string edf = Path.Combine(dir, "holter.edf");
        var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoRoot, "assets", "ecg", "ecg01_normal_sinus_rhythm"));
        EcgTrainer.Signals.Formats.EdfWriter.Write(edf, EcgTrainer.Signals.Wfdb.SampleSource.Of(record));
        using var app = Start();
        Enter(app, Section.ecg_text);
        app.AwaitLoads = false;
        var shelf = app.Recordings;
        var read = shelf.readFile;
        shelf.readFile = (path, mark) =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return read(path, mark);
        };

        var opening = shelf.Open(edf);
        app.Advance(0.5);
        // Either way the student moves on while the reader is held, so the file becomes ready only
        // after the choice has been made.
        if (toTheQuiz) Enter(app, Section.training);
        else TapEntry(app, TitleList, 2);
        app.Frames(2);
        var section = AppManager.instance.currentSection;
        var chosen = HorPlayer(app).Clip;
        release.Set();
        Assert.True(shelf.WaitForLoad(TimeSpan.FromSeconds(30)));
        app.Frames(2);

        // False means that the recording was not shown, not that reading failed: the path is
        // listed below and no error is logged.
        Assert.False(await opening);
        Assert.Equal(section, AppManager.instance.currentSection);
        if (!toTheQuiz) Assert.Same(chosen, HorPlayer(app).Clip);
        Assert.Equal([edf], shelf.RecentPaths);
        Assert.Null(app.Message());
        Assert.Empty(app.Errors);
    }
}

/// <summary>A file's own annotations that name beats are beat labels, as a WFDB record's are; the rest show as events.</summary>
public sealed class RecordingEventTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("ecg-events-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void BeatEventsOfEdfPlusAndAecgAreBeatLabelsScoredAsReferenceBeats()
    {
        var record = EcgTrainer.Signals.Wfdb.WfdbReader.Read(Path.Combine(AppHarness.RepoRoot, "assets", "ecg", "ecg01_normal_sinus_rhythm"));
        string edf = Path.Combine(dir, "beats.edf");
        // Two spellings of each beat type are written, as a code and in words, and both must come
        // out as the code: "Normal beat" as N, "Premature ventricular contraction" as V. The last
        // two entries name a rhythm, so they must stay events with their own text.
        EcgTrainer.Signals.Formats.EdfWriter.Write(edf, EcgTrainer.Signals.Wfdb.SampleSource.Of(record), events:
            [new(500, "N", 0), new(900, "Normal beat", 0), new(1300, "V", 0), new(1700, "Premature ventricular contraction", 0), new(2000, "(AFIB", 0), new(2500, "sinus rhythm", 0)]);

        // Builds one aECG annotation whose time is given in milliseconds from the start. At 500 Hz
        // the sample is half that number: 1000, 2600 and 3000 ms become samples 500, 1300 and 1500
        // in the expected values below.
        string Annotation(string code, int ms) => $"""
            <component><annotation><code code="{code}" codeSystem="2.16.840.1.113883.6.24"/>
              <support><supportingROI><component><boundary><code code="TIME_RELATIVE" codeSystem="2.16.840.1.113883.5.4"/>
                <value><low value="{ms}" unit="ms"/></value></boundary></component></supportingROI></support>
            </annotation></component>
            """;
        string aecg = Path.Combine(dir, "beats.xml");
        File.WriteAllText(aecg, File.ReadAllText(Path.Combine(AppHarness.RepoRoot, "tests", "data", "formats", "ecg01_biosig_aecg.xml"))
            .Replace("</AnnotatedECG>", "<subjectOf><annotationSet>" + Annotation("MDC_ECG_BEAT_NORMAL", 1000) + Annotation("MDC_ECG_BEAT_PVC", 2600)
                + Annotation("MDC_ECG_RHY_SINUS", 3000) + "</annotationSet></subjectOf></AnnotatedECG>", StringComparison.Ordinal));

        foreach (var (file, beats, events) in new[]
        {
            (edf, new[] { (500, "N"), (900, "N"), (1300, "V"), (1700, "V") }, new[] { (2000, "(AFIB"), (2500, "sinus rhythm") }),
            (aecg, new[] { (500, "N"), (1300, "V") }, new[] { (1500, "RHY_SINUS") }),
        })
        {
            // Opened without the app, and disposed at the end of each pass, so the file is closed
            // before the folder is deleted.
            using var recording = Recording.Open(file, out string? fault);
            Assert.Null(fault);
            var marks = recording.Layout.Marks.ToArray();
            Assert.Equal(beats, marks.Where(m => !m.IsRhythm).Select(m => (m.Sample, m.Label)));
            Assert.Equal(events, marks.Where(m => m.IsRhythm).Select(m => (m.Sample, m.Label)));
            // The reference beats are the positions of the beat labels alone. An event counted
            // among them, such as the one at sample 2000, would be scored as a beat the detector
            // missed.
            Assert.Equal(beats.Select(b => b.Item1), recording.ReferenceBeats);
            Assert.Equal(beats, recording.Annotations!.Beats);
        }
    }
}
