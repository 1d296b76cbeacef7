/*
 * Hangs the text services under the managers node, handing LocalizationManager its five language
 * files, while the steps for both frames add nothing.
 */
using EcgTrainer.Localization;
using EcgTrainer.Platform.Scene;

namespace EcgTrainer.Scenes;

public sealed partial class Layout001
{
    private partial void BuildLocalizationManagers(SceneObject managers)
    {
        managers.Node("LocalizationManager").And<LocalizationManager>(m =>
        {
            // Each field is matched to its file by hand; a swapped pair would still compile and
            // give one language the other's texts.
            m.jsonFile_german = assets.Language("german.json");
            m.jsonFile_english = assets.Language("english.json");
            m.jsonFile_spanish = assets.Language("spanish.json");
            m.jsonFile_port = assets.Language("port.json");
            m.jsonFile_french = assets.Language("french.json");
        });
        managers.Node("Ecg_Text_Data").And<Ecg_Text_Data>();
        managers.Node("LanguageTest").And<LanguageTest>();
    }

    private partial void BuildLocalizationHor(LandscapeFrame hor) { }

    private partial void BuildLocalizationVer(PortraitFrame ver) { }
}
