using EcgTrainer.Localization;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Ecg;

/// <summary>What an information panel shows for the clip a player holds.</summary>
internal static class InfoText
{
    /// <summary>A player with no catalogue clip has no ECG to explain; the panel then asks for a choice instead.</summary>
    public const string NoClipKey = "ui_ecg_selection";

    private static string For(VideoClip? clip, RecordingShelf recordings)
    {
        if (recordings.Describe(clip) is { } recording) return recording;
        int index = EcgOf(clip);
        var content = Ecg_Text_Data.instance.ecg_content;
        if (index < 0 || index >= content.Length) return LocalizationManager.instance.GetLocalizedValue(NoClipKey);
        return CaseLibrary.ByIndex(index) is null ? content[index] : content[index] + CaseStory(index);
    }

    // A case's explanation goes on with its story and its next step, question and answer.
    private static string CaseStory(int ecg)
    {
        var t = Ecg_Text_Data.instance;
        var loc = LocalizationManager.instance;
        if (t.ecg_vignettes[ecg].Length == 0) return "";
        return "<br><br><b>" + loc.GetLocalizedValue("ui_case_story") + "</b><br>" + t.ecg_vignettes[ecg]
            + (t.ecg_questions[ecg].Length == 0 ? "" : "<br><b>" + loc.GetLocalizedValue("ui_next_step") + ":</b> " + t.ecg_questions[ecg] + "<br>" + t.ecg_answers[ecg]);
    }

    /// <summary>The library ECG a clip shows: a teaching ECG's, or a practice question's variant of one; else -1.</summary>
    public static int EcgOf(VideoClip? clip)
    {
        if (clip is null) return -1;
        int index = VideoData.instance.IndexOf(clip);
        if (index >= 0) return index;
        foreach (var q in Quiz.Quizz_Data_Manager.instance?.currentQuizz?.questions ?? [])
            if (q?.variant?.Clip == clip) return q.questionIndex;
        return -1;
    }

    /// <summary>Puts the explanation of the player's clip on the label, scrolled to its top.</summary>
    public static void Fill(TextLabel? content, VideoPlayer? player, RecordingShelf recordings) => Fill(content, player?.Clip, recordings);

    /// <summary>Puts the explanation of <paramref name="clip"/> on the label, scrolled to its top.</summary>
    public static void Fill(TextLabel? content, VideoClip? clip, RecordingShelf recordings)
    {
        if (content is null) return;
        content.Text = For(clip, recordings);
        ScrollToTop(content.Owner);
    }

    /// <summary>A new text starts at its top.</summary>
    private static void ScrollToTop(SceneObject label)
    {
        for (var n = label.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<ScrollView>() is { } scroll)
            {
                scroll.VerticalNormalizedPosition = 1;
                return;
            }
    }
}
