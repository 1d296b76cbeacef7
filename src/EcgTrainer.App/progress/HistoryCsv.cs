using System.Globalization;
using System.Text;
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Model;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Quiz;

namespace EcgTrainer.Progress;

/// <summary>
/// The quiz and reading history as CSV, one row per answered question or graded step, for a spreadsheet: written
/// from the progress view into the data folder's <c>exports</c> folder.
/// </summary>
public sealed class HistoryCsv : Component
{
    public const string SavedKey = "ui_history_exported", FailedKey = "ui_history_export_failed";
    public const float MessageSeconds = 8;
    public const string Header = "kind,id,finished_utc,mode,score,questions,item,ecg,title,answer,result";

    [SetInScene] public AppModel model = null!;
    [SetInScene] public Button? button;

    protected override void OnStart() => button?.onClick.Add(OnClick);

    private void OnClick() => Export();

    /// <summary>Writes the file; its path, or null (with the message saying why).</summary>
    public string? Export()
    {
        string folder = Path.Combine(Services.DataFolder, "exports");
        var history = Quizz_Data_Manager.instance?.history;
        try
        {
            string text = history is null ? Header + "\n" : Encode(history, TitleOf);
            Directory.CreateDirectory(folder);
            int n = 1;
            while (File.Exists(Path.Combine(folder, $"history-{n}.csv"))) n++;
            string path = Path.Combine(folder, $"history-{n}.csv");
            AtomicFile.Write(path, new UTF8Encoding(true).GetPreamble().Concat(Encoding.UTF8.GetBytes(text)).ToArray(), durable: false);
            Log.Info("History exported to " + path);
            model.Messages?.Show(SavedKey, path, MessageSeconds);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot export the history to {folder}: {e.Message}");
            model.Messages?.Show(FailedKey, folder, MessageSeconds);
            return null;
        }
    }

    private static string TitleOf(int ecg) => Ecg_Text_Data.instance?.TitleOf(ecg) ?? "";

    /// <summary>The CSV text: quizzes' answers, then readings' steps; titles in the current language.</summary>
    public static string Encode(QuizHistory history, Func<int, string> title)
    {
        ArgumentNullException.ThrowIfNull(history);
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(Header).Append('\n');
        void Row(params string[] fields) => sb.AppendJoin(',', fields.Select(Field)).Append('\n');
        string Time(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ssZ", inv);
        foreach (var (quiz, position, q) in history.Answers())
            Row("quiz", quiz.Id.ToString(inv), Time(quiz.FinishedUtc), quiz.Mode.ToString().ToLowerInvariant(), quiz.Score.ToString(inv),
                quiz.Questions.ToString(inv), (position + 1).ToString(inv), (q.Ecg + 1).ToString(inv), title(q.Ecg), title(q.Answer), q.Correct ? "right" : "wrong");
        foreach (var r in history.ReadingSteps())
            Row("reading", r.Id.ToString(inv), Time(r.FinishedUtc), r.Source.ToString().ToLowerInvariant(), "", "", r.Step.ToString().ToLowerInvariant(),
                r.Ecg >= 0 ? (r.Ecg + 1).ToString(inv) : "", r.Ecg >= 0 ? title(r.Ecg) : r.Record, "", r.Grade.ToString().ToLowerInvariant());
        return sb.ToString();
    }

    // Quoted where needed; a field a spreadsheet would take for a formula (a recording's name could be one) is kept as text.
    private static string Field(string value)
    {
        string v = value.Length > 0 && value[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + value : value;
        return v.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + v.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : v;
    }
}
