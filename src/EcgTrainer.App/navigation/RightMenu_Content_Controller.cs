/*
 * Keeps the landscape right-hand panels mutually exclusive. OnStart finds them by name and gathers
 * them in a list; each section change then hides the whole list and shows the panel picked for the
 * current section. Nothing is switched at start, so the panels keep their scene state until the
 * first section change.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Navigation;

/// <summary>Shows the one landscape right-hand panel that fits the current section.</summary>
public sealed class RightMenu_Content_Controller : Component
{
    public SceneObject? rightMenuImg, rightMenuText, rightMenuEmpty, rightMenuQuizz, rightMenuLanguage, rightMenuAbout;
    public readonly List<SceneObject?> allRightMenus = [];

    protected override void OnStart()
    {
        rightMenuImg = Find("menu_right_img_hor");
        rightMenuText = Find("menu_right_text_hor");
        rightMenuEmpty = Find("menu_right_hor_empty");
        rightMenuQuizz = Find("menu_right_quizz_hor");
        rightMenuLanguage = Find("menu_right_language_hor");
        rightMenuAbout = Find("menu_right_about_hor");
        // A panel that was not found stays in the list as null and is skipped. Any panel the
        // switch can pick must be listed here, or it would stay visible after its section is left.
        allRightMenus.AddRange([rightMenuImg, rightMenuText, rightMenuQuizz, rightMenuEmpty, rightMenuLanguage, rightMenuAbout]);
        EcgApp_Events.current.onSectionChanged.Add(OnSectionChanged);
    }

    public void OnSectionChanged()
    {
        DeactivateAllMenus();
        var shown = AppManager.instance.currentSection switch
        {
            Section.ecg_text => rightMenuText,
            Section.ecg_image => rightMenuImg,
            Section.training => rightMenuQuizz,
            Section.language => rightMenuLanguage,
            Section.about => rightMenuAbout,
            _ => rightMenuEmpty,
        };
        shown?.SetActive(true);
    }

    public void DeactivateAllMenus()
    {
        foreach (var menu in allRightMenus) menu?.SetActive(false);
    }
}
