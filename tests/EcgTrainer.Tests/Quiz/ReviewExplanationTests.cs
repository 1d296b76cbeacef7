using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Quiz.QuizDriver;

namespace EcgTrainer.Tests.Quiz;

public sealed class ReviewExplanationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReviewExplainsTheQuestionItReplaysAPracticeVariantToo(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.training);
        app.Tap(portrait ? "Canvas_Vertical/TopBar_ver/ProgressButtons_ver/Button_Practice_ver" : "Canvas_Horizontal/TopBar_hor/ProgressButtons_hor/Button_Practice_hor");
        for (int q = 0; q < EcgTrainer.Quiz.Quizz.QuestionCount; q++)
        {
            Answer(app, EcgTrainer.Quiz.Quizz_Data_Manager.instance.GetContentIndex());
            app.Frames(2);
        }
        app.Tap(ResultButton(app, 3));
        int ecg = EcgTrainer.Quiz.Quizz_Data_Manager.instance.GetContentIndex(3);
        string explanation = Ecg_Text_Data.instance.ecg_content[ecg];
        if (portrait)
        {
            app.Tap("Tab_Info_ver");
            Assert.Contains(explanation, app.Text("ExplanationText_ver"));
            Assert.StartsWith("<b>" + Title(ecg), app.Text("ExplanationText_ver"));
            return;
        }
        app.Tap("Button_Info_hor");
        Assert.Equal(explanation, app.Text("InfoText_hor"));
    }
}
