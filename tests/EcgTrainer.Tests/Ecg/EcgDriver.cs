using EcgTrainer.Core;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.UI;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Paths and moves the ECG tests share.</summary>
internal static class EcgDriver
{
    public const string TitleList = "Canvas_Horizontal/RightColumn_hor/menu_right_text_hor/TitleScroll_hor/TitleList_hor";
    public const string PictureList = "Canvas_Horizontal/RightColumn_hor/menu_right_img_hor/PictureScroll_hor/PictureList_hor";
    public const string VideoArea = "Canvas_Horizontal/VideoArea_hor";
    public const string VidGo = VideoArea + "/VidGo_hor";
    public const string InfoObjHor = VideoArea + "/InfoObj_hor";
    public const string InfoButtons = VidGo + "/Controls_hor/InfoButtons_hor";
    public const string VerSection = "Canvas_Vertical/Content_ver/VideoSection";

    /// <summary>The app with the disclaimer accepted, settled, in landscape or portrait.</summary>
    public static AppHarness Start(bool portrait = false) => AppHarness.Ready(portrait ? 405 : 1280);

    public static void Enter(AppHarness app, Section section)
    {
        AppManager.instance.changeSection(section);
        app.Frames(2);
    }

    /// <summary>
    /// Relies on the list having its entries as direct children, in catalogue order.
    /// </summary>
    public static SceneObject Entry(AppHarness app, string list, int index) => app.Obj(list).Children[index];

    /// <summary>A title list's entries without the case library's (its heading, filter, groups and cases).</summary>
    public static List<SceneObject> OwnEntries(AppHarness app, string list) =>
        [.. app.Obj(list).Children.Where(c => !c.Name.StartsWith("Case", StringComparison.Ordinal))];

    /// <summary>Taps entry <paramref name="index"/> of <see cref="OwnEntries"/>, scrolled into view as the focus scrolls it.</summary>
    public static void TapOwnEntry(AppHarness app, string list, int index)
    {
        var entry = OwnEntries(app, list)[index];
        for (int i = 0; i < 3; i++)
        {
            app.Frames();
            app.Engine.Focus.Focus(null);
            app.Engine.Focus.Focus(entry);
        }
        app.Frames();
        app.Tap(entry);
    }

    /// <summary>Scrolls the entry's list so that the entry is in view, then taps it.</summary>
    public static void TapEntry(AppHarness app, string list, int index)
    {
        var entry = Entry(app, list, index);
        // The ScrollView must sit on the list's direct parent; otherwise this throws.
        var scroll = app.Obj(list).Parent!.GetComponent<ScrollView>()!;
        var count = app.Obj(list).Children.Count;
        // 1 is the top of the list and 0 the bottom: entry 14 of 29 gives 1 - 14/28 = 0.5. The
        // cast avoids integer division, and a list of one entry stays at the top instead of
        // dividing by zero.
        scroll.VerticalNormalizedPosition = count <= 1 ? 1 : 1 - index / (float)(count - 1);
        app.Frames();
        app.Tap(entry);
    }

    public static VideoPlayer HorPlayer(AppHarness app) => app.Get<VideoPlayer>(VidGo + "/VideoPlayer_hor");

    public static VideoPlayer VerPlayer(AppHarness app) => app.Get<VideoPlayer>(VerSection + "/VideoPlayer");

    public static string EntryText(SceneObject entry) => entry.FindChild("Text")!.GetComponent<TextLabel>()!.Text;
}
