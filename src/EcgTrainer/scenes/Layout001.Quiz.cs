/*
 * Puts the Quizz_Data_Manager component on a node under the managers, and leaves the quiz steps of
 * both frames empty.
 */
using EcgTrainer.Platform.Scene;
using EcgTrainer.Quiz;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildQuizManagers(SceneObject managers) =>
        managers.Node("Quizz_Data_Manager").And<Quizz_Data_Manager>();

    private partial void BuildQuizHor(LandscapeFrame hor) { }

    private partial void BuildQuizVer(PortraitFrame ver) { }
}
