using System.Reflection;
using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Legal;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Components;
using EcgTrainer.Tools;

namespace EcgTrainer.Tests.Core;

/// <summary>
/// The scene check proves only fields marked as set by the scene builder, so every field the scene holds for
/// every component must carry the mark, and the fields the components find
/// or compute themselves must not.
/// </summary>
public class SceneSetFieldTests
{
    public static TheoryData<Type, string, bool> Fields => new()
    {
        { typeof(CanvasVideoScaler), "videoRect", true },
        { typeof(CanvasVideoScaler), "videoTrainingRect", true },
        { typeof(CanvasVideoScaler), "videoInfractionRect", true },
        { typeof(CanvasVideoScaler), "currentVideoRect", false },
        { typeof(Device_Controller), "canvas_hor", false },
        { typeof(Device_Controller), "canvas_vert", false },
        { typeof(ContentManager), "homeContent", false },
        { typeof(BackgroundLabel_Controller), "homeLabel", true },
        { typeof(BackgroundLabel_Controller), "ecgLanguage", true },
        { typeof(Background_Controller_hor), "labledBgs", true },
        { typeof(Background_Controller_hor), "ecgLabel", true },
        { typeof(Background_Image_Controller_hor), "aboutBg", true },
        { typeof(Icon_TopBar), "homeSprite", true },
        { typeof(Icon_TopBar), "languageSprite", true },
        { typeof(Icon_TopBar), "imageComp", false },
        { typeof(Section_Home), "rightMenu_empty", false },
        { typeof(Section_Ecg_Text), "rightMenu_text", false },
        { typeof(Section_Ecg_Text), "vidGo", false },
        { typeof(Section_Ecg_Img), "rightMenu_img", false },
        { typeof(Section_Ecg_Img), "vidGo", false },
        { typeof(LocalizationManager), "jsonFile_german", true },
        { typeof(LocalizationManager), "jsonFile_english", true },
        { typeof(LocalizationManager), "jsonFile_spanish", true },
        { typeof(LocalizationManager), "jsonFile_port", true },
        { typeof(LocalizationManager), "jsonFile_french", true },
        { typeof(LocalizationManager), "languageObj", false },
        { typeof(LocalizationManager), "localizedText", false },
        { typeof(LocalizedText_Default), "key", true },
        { typeof(LocalizedText_Default), "text", false },
        { typeof(LocalizedText_Home), "key1", true },
        { typeof(LocalizedText_Home), "key2", true },
        { typeof(LocalizedText_Home), "text", false },
        { typeof(LocalizedText_TopBar), "sectionKeys", false },
        { typeof(LocalizedText_TopBar), "text", false },
        { typeof(LocalizationEcgButtons), "numQuestion", true },
        { typeof(LocalizationEcgButtons), "text", false },
        { typeof(LanguageMenu_hor), "myLanguage", true },
        { typeof(LanguageMenu_ver), "myLanguage", true },
        { typeof(Ecg_Text_Data), "ecg_titles", false },
        { typeof(Section_about), "aboutBtn", true },
        { typeof(Section_about), "termsTextGo", true },
        { typeof(Button_AcceptDisclaimer), "discGo", true },
        { typeof(ScreenShot), "width", true },
        { typeof(ScreenShot), "height", true },
        { typeof(ScreenShot), "format", true },
        { typeof(ScreenShot), "takeScreenshotOnNextFrame", false },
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
        { typeof(ClipStageLabel), "player", true },
        { typeof(ClipStageLabel), "clip", true },
        { typeof(ClipStageLabel), "stages", true },
        { typeof(ClipStageLabel), "badge", true },
        { typeof(ClipStageLabel), "text", true },
        { typeof(Section_Infarction), "infarctionClip", true },
        { typeof(Section_Infarction), "videoTransform", true },
        { typeof(Section_Infarction), "rightMenu_empty", false },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void FieldIsMarkedExactlyWhenTheSceneSetsIt(Type component, string field, bool setInScene)
    {
        var info = component.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(info);
        Assert.Equal(setInScene, info.GetCustomAttribute<SetInSceneAttribute>() is not null);
    }
}
