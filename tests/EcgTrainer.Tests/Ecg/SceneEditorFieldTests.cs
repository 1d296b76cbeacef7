/*
 * Checks by reflection that public fields of the ECG components carry `SetInSceneAttribute`
 * exactly when the table says the scene sets them. `Fields` supplies one row per field with the
 * component type, the field name and the expected answer, and the theory looks the field up and
 * compares. No scene or app is started, so the table is the statement of which fields the scene
 * fills.
 */
using System.Reflection;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Platform.Components;

namespace EcgTrainer.Tests.Ecg;

/// <summary>
/// The scene check proves only fields marked as set by the scene builder, so every field the scene holds for
/// the ECG components must carry the mark, and the fields the components find or compute themselves must not.
/// </summary>
public class SceneEditorFieldTests
{
    /// <summary>
    /// Keep a row here in step with its component: when a field starts or stops being filled by the
    /// scene, its mark and its `bool` change together. Fields of the same name can differ by
    /// component; `playGo` is true for `Play_Button_ver` and false for `PlayButton`.
    /// </summary>
    public static TheoryData<Type, string, bool> Fields => new()
    {
        { typeof(EcgImageData), "ecgImages", true },
        { typeof(VideoData), "videos", true },
        { typeof(VideoController), "playButton", true },
        { typeof(VideoController_hor), "playButton", true },
        { typeof(VideoController_hor), "tex1", true },
        { typeof(VideoController_hor), "tex2", true },
        { typeof(VideoController_hor), "vidGo", false },
        { typeof(VideoController_hor), "sliderGo", false },
        { typeof(VideoController_ver_quizz), "videoPlayer", true },
        { typeof(VideoController_ver_quizz), "playButton", true },
        { typeof(VideoController_infarction_ver), "playButton", true },
        { typeof(PlayButton), "playGo", false },
        { typeof(PlayButton), "pauseGo", false },
        { typeof(Play_Button_ver), "vid", true },
        { typeof(Play_Button_ver), "playGo", true },
        { typeof(Play_Button_ver), "pauseGo", true },
        { typeof(Video_SliderController), "video", false },
        { typeof(Video_Slider_Controller_hor), "video", false },
        { typeof(Slider_Controller), "vid", true },
        { typeof(Slider_Controller), "slider", false },
        { typeof(TextMenu), "buttonTemplate", true },
        { typeof(TextMenu), "captionSetter", true },
        { typeof(TextMenu_hor), "buttonTemplate", true },
        { typeof(TextMenu_hor), "infoObj", true },
        { typeof(TextMenu_hor), "defaultColor", true },
        { typeof(TextMenu_hor), "selectedColor", true },
        { typeof(TextMenu_hor), "defaultSprite", true },
        { typeof(TextMenu_hor), "selectedSprite", true },
        { typeof(ImgMenu), "buttonTemplate", true },
        { typeof(ImgMenu_hor), "buttonTemplate", true },
        { typeof(ImgMenu_hor), "infoObj", true },
        { typeof(ImgMenu_hor), "defaultSprite", true },
        { typeof(ImgMenu_hor), "selectedSprite", true },
        { typeof(CaptionController), "icon", true },
        { typeof(CaptionController), "videoSprite", true },
        { typeof(CaptionController), "trainingSprite", true },
        { typeof(CaptionController), "captionGo", false },
        // 0 unless the scene gives another start index.
        { typeof(VideoCaption_Setter), "currentVideoIndex", true },
        { typeof(InfoButton_Controller_hor), "buttonInfoGo", false },
        { typeof(Button_Info), "infoObj", false },
        { typeof(Button_Info), "content", false },
        { typeof(Button_Info_hor), "textGo", true },
        { typeof(Button_Info_hor), "infoObj", true },
        { typeof(Button_Info_hor), "content", false },
        { typeof(Section_Infarction), "infarctionClip", true },
        { typeof(Section_Infarction), "videoTransform", true },
        { typeof(Section_Infarction), "rightMenu_empty", false },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void FieldIsMarkedExactlyWhenTheSceneSetsIt(Type component, string field, bool setInScene)
    {
        // Finds public instance fields only, so a field made private or static, or turned into a
        // property, comes back as null.
        var info = component.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        // Field names in the table are plain strings the compiler cannot check, so a renamed field
        // is caught here.
        Assert.NotNull(info);
        // Works in both directions: a missing mark fails a true row, and a mark too many fails a
        // false one.
        Assert.Equal(setInScene, info.GetCustomAttribute<SetInSceneAttribute>() is not null);
    }
}
