namespace EcgTrainer.Quiz;

/// <summary>One question of a quiz: the ECG whose clip it shows and the answer given to it.</summary>
public sealed class Question
{
    public bool answeared;
    public int questionIndex;
    public int userAnswer;
    public bool answearIsCorrect;

    /// <summary>Other ECG indexes that name a finding the shown record also has (practice only; empty in a standard quiz).</summary>
    public int[] alsoRight = [];

    /// <summary>The fresh variant a practice question plays instead of the library's clip; null in a standard quiz.</summary>
    public Progress.PracticeVariant? variant;

    public Question(int questionIndex) => this.questionIndex = questionIndex;

    /// <summary>True when the chosen ECG is the one shown (or another true finding of it); changes nothing.</summary>
    public bool CheckAnswer() => userAnswer == questionIndex || Array.IndexOf(alsoRight, userAnswer) >= 0;

    /// <summary>The same test, remembered in <see cref="answearIsCorrect"/>.</summary>
    public bool checkAnswear()
    {
        answearIsCorrect = CheckAnswer();
        return answearIsCorrect;
    }
}
