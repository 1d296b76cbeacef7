using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Signals.Wfdb;

namespace EcgTrainer.Ecg;

/// <summary>
/// The ECG clips and pictures of one scene, read from the assets folder once per scene build (record headers and
/// picture sizes only: a clip's samples are read when it is first drawn). A record or picture that cannot be read
/// gives one error line and a stand-in carrying the same name, so every list keeps the ECG index order and the
/// picture-to-clip naming rule holds.
/// </summary>
public sealed class EcgLibrary
{
    public const double ClipFrameRate = TraceLayout.FramesPerSecond;
    public const string InfarctionName = "infarction_evolution";

    /// <summary>Record names in ECG index order; a real recording replaces a teaching ECG by taking its name.</summary>
    public static readonly IReadOnlyList<string> RecordNames =
    [
        "ecg01_normal_sinus_rhythm", "ecg02_sinus_bradycardia", "ecg03_sinus_tachycardia", "ecg04_sinus_arrhythmia",
        "ecg05_premature_atrial_complexes", "ecg06_atrial_fibrillation", "ecg07_atrial_flutter",
        "ecg08_av_nodal_reentrant_tachycardia", "ecg09_junctional_escape_rhythm", "ecg10_first_degree_av_block",
        "ecg11_second_degree_av_block_mobitz_1", "ecg12_second_degree_av_block_mobitz_2", "ecg13_third_degree_av_block",
        "ecg14_right_bundle_branch_block", "ecg15_left_bundle_branch_block", "ecg16_wolff_parkinson_white",
        "ecg17_ventricular_bigeminy", "ecg18_monomorphic_ventricular_tachycardia", "ecg19_torsades_de_pointes",
        "ecg20_ventricular_fibrillation", "ecg21_asystole", "ecg22_ventricular_paced_rhythm", "ecg23_anterior_stemi",
        "ecg24_inferior_stemi", "ecg25_nstemi", "ecg26_left_ventricular_hypertrophy", "ecg27_hyperkalaemia",
        "ecg28_hypokalaemia", "ecg29_long_qt",
    ];

    private EcgLibrary(List<VideoClip> clips, List<Picture> pictures, List<VideoClip> caseClips, VideoClip infarction, IReadOnlyList<ClipStage> stages)
    {
        Clips = clips;
        CaseClips = caseClips;
        Pictures = pictures;
        Infarction = infarction;
        InfarctionStages = stages;
    }

    public List<VideoClip> Clips { get; }
    public List<Picture> Pictures { get; }
    /// <summary>The case library's clips, in <see cref="CaseLibrary.Entries"/> order (none for a list of other records).</summary>
    public List<VideoClip> CaseClips { get; }
    public VideoClip Infarction { get; }
    /// <summary>The infarction clip's stages from its header, by start; empty if the clip could not be read.</summary>
    public IReadOnlyList<ClipStage> InfarctionStages { get; }

    /// <summary>
    /// Reads every record under <c>ecg/</c> and every picture under <c>ecg/pictures/</c>: the teaching ECGs, or the
    /// records of <paramref name="recordNames"/> in that order.
    /// </summary>
    public static EcgLibrary Load(string assetsFolder, ILog log, IReadOnlyList<string>? recordNames = null)
    {
        // The case library comes with the teaching catalogue; the lists show only the cases' titles, so no pictures.
        var caseNames = recordNames is null ? CaseLibrary.Entries.Select(c => c.Name).ToArray() : [];
        recordNames ??= RecordNames;
        string folder = Path.Combine(assetsFolder, "ecg");
        int n = recordNames.Count;
        var clips = new VideoClip[n];
        var pictures = new Picture[n];
        var caseClips = new VideoClip[caseNames.Length];
        var errors = new List<string>?[n + caseNames.Length];
        void Entry(int i)
        {
            var lines = new ErrorLines();
            if (i < n)
            {
                string name = recordNames[i];
                clips[i] = LoadClip(Path.Combine(folder, name), name, lines, log, stages: false, out _);
                pictures[i] = LoadPicture(Path.Combine(folder, "pictures", name + ".png"), name, lines);
            }
            else caseClips[i - n] = LoadClip(Path.Combine(folder, caseNames[i - n]), caseNames[i - n], lines, log, stages: false, out _);
            errors[i] = lines.Lines;
        }
        ForEachEntry(n + caseNames.Length, Entry);
        foreach (var lines in errors)
            if (lines is not null)
                foreach (var line in lines) log.Error(line);
        var infarction = LoadClip(Path.Combine(folder, InfarctionName), InfarctionName, log, log, stages: true, out var stages);
        return new EcgLibrary([.. clips], [.. pictures], [.. caseClips], infarction, stages);
    }

    // Entries per worker below which another worker costs more than it saves.
    private const int EntriesPerWorker = 32;

    // Each entry is a few small reads: a long catalogue is read on several cores. Workers take the next entry as
    // they finish one, so a slow disk or a busy core holds back no share of the list. Plain pool tasks rather than
    // Parallel.For, whose first use costs more than the teaching catalogue's whole read.
    private static void ForEachEntry(int n, Action<int> entry)
    {
        int workers = Math.Min(Environment.ProcessorCount, n / EntriesPerWorker);
        if (workers <= 1)
        {
            for (int i = 0; i < n; i++) entry(i);
            return;
        }
        int next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < n; i = Interlocked.Increment(ref next)) entry(i);
        }
        var helpers = new Task[workers - 1];
        for (int w = 0; w < helpers.Length; w++) helpers[w] = Task.Run(Work);
        Work();
        Task.WaitAll(helpers);
    }

    // Error lines of one catalogue entry, kept to be logged in catalogue order.
    private sealed class ErrorLines : ILog
    {
        public List<string>? Lines { get; private set; }

        public void Info(string message) { }

        public void Error(string message) => (Lines ??= []).Add(message);
    }

    /// <summary>
    /// A sweep clip of the record at <paramref name="pathWithoutExtension"/>, or a test pattern of that name if it
    /// cannot be read. Only the header is read here (and the data files' sizes checked); the samples and the trace
    /// layout are made when the clip is first drawn. A fault found then (a checksum mismatch) gives the same error
    /// line, and the clip draws the test pattern.
    /// </summary>
    public static VideoClip LoadClip(string pathWithoutExtension, string name, ILog log) =>
        LoadClip(pathWithoutExtension, name, log, log, stages: false, out _);

    // Faults of the header go to log; those found when the samples are read later go to traceLog. Only the
    // infarction clip shows stages, so only its comments are read for them.
    private static VideoClip LoadClip(string pathWithoutExtension, string name, ILog log, ILog traceLog, bool stages, out IReadOnlyList<ClipStage> stageList)
    {
        stageList = [];
        WfdbRecord record;
        try
        {
            record = WfdbReader.ReadHeader(pathWithoutExtension);
            if (TraceLayout.WhyNotShowable(record) is { } fault)
                throw new WfdbException(pathWithoutExtension + ".hea: " + fault);
        }
        catch (Exception e) when (IsRecordFault(e))
        {
            ReportUnavailable(pathWithoutExtension, name, e, log);
            return TestPattern.Clip(name);
        }
        if (stages) stageList = StagesOf(record);
        ulong frames = (ulong)Math.Max(0, TraceLayout.FrameCountOf(record.SampleCount, record.SamplingFrequency));
        return new VideoClip(name, ClipFrameRate, frames, () => LoadTrace(pathWithoutExtension, name, traceLog));
    }

    private static ClipStage[] StagesOf(WfdbRecord record) => record.SamplingFrequency > 0
        ? [.. TraceLayout.StageMarks(record.Comments).Select(m => new ClipStage(m.Sample / record.SamplingFrequency, m.Label))]
        : [];

    // The header is read again, so the samples belong to the layout alone and go with it when the clip lets it go.
    private static object LoadTrace(string pathWithoutExtension, string name, ILog log)
    {
        try
        {
            var record = WfdbReader.ReadHeader(pathWithoutExtension);
            WfdbReader.ReadData(record, pathWithoutExtension);
            return TraceLayout.For(record);
        }
        catch (Exception e) when (IsRecordFault(e))
        {
            ReportUnavailable(pathWithoutExtension, name, e, log);
            return TestPattern.Instance;
        }
    }

    // A record is outside input: whatever it makes the reader or the layout throw is its fault, not the app's.
    private static bool IsRecordFault(Exception e) => e is not (OutOfMemoryException or StackOverflowException);

    private static void ReportUnavailable(string pathWithoutExtension, string name, Exception e, ILog log)
    {
        string header = pathWithoutExtension + ".hea";
        log.Error(e.Message.Contains(pathWithoutExtension, StringComparison.Ordinal)
            ? "ECG clip " + name + " not available: " + e.Message
            : "ECG clip " + name + " not available: " + header + ": " + e.Message);
    }

    /// <summary>The picture, or a blank tile of the same name if the file cannot be read.</summary>
    public static Picture LoadPicture(string path, string name, ILog log)
    {
        try
        {
            return Picture.LoadPng(path, name);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Error("ECG picture " + path + " not available: " + e.Message);
            return Picture.Shape(name, 12);
        }
    }
}

/// <summary>A stage of a clip: from when it runs (seconds) and its id, which names its text key "ui_stage_" + id.</summary>
public readonly record struct ClipStage(double StartSeconds, string Id)
{
    public string TextKey => "ui_stage_" + Id;
}
