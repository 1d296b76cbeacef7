using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.UI;

namespace EcgTrainer.Quiz;

/// <summary>
/// The portrait review's explanation of the question reviewed, under the answer given: what the ECG shows and why,
/// beside its replay, until another question is reviewed.
/// </summary>
public sealed class ReviewExplanation : Component
{
    [SetInScene] public TextLabel? label;
    [SetInScene] public ScrollView? scroll;

    private int shownEcg = -2;
    private string? shownText;

    protected override void OnStart() => EcgApp_Events.current.onLanguageChanged.Add(() => shownEcg = -2);

    protected override void OnUpdate(float deltaTime)
    {
        if (label is null || Quizz_Data_Manager.instance is not { currentQuizz: { } quiz } data) return;
        int q = Math.Max(data.model.Quiz.Reviewed, 0);
        int ecg = quiz.questions[q].questionIndex;
        var content = Ecg_Text_Data.instance.ecg_content;
        if (ecg == shownEcg && label.Text == shownText) return;
        shownEcg = ecg;
        shownText = ecg >= 0 && ecg < content.Length ? "<b>" + Ecg_Text_Data.instance.ecg_titles[ecg] + "</b><br>" + content[ecg] : "";
        label.Text = shownText;
        if (scroll is not null) scroll.VerticalNormalizedPosition = 1;
    }
}
