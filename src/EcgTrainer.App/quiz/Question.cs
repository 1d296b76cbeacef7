namespace EcgTrainer.Quiz;

/// <summary>One question of a quiz: the ECG whose clip it shows and the answer given to it.</summary>
public sealed class Question
{
    public bool answeared;
    public int questionIndex;
    public int userAnswer;
    public bool answearIsCorrect;

    public Question(int questionIndex) => this.questionIndex = questionIndex;

    /// <summary>True when the chosen ECG is the one shown; changes nothing.</summary>
    public bool CheckAnswer() => userAnswer == questionIndex;

    /// <summary>The same test, remembered in <see cref="answearIsCorrect"/>.</summary>
    public bool checkAnswear()
    {
        answearIsCorrect = CheckAnswer();
        return answearIsCorrect;
    }
}
