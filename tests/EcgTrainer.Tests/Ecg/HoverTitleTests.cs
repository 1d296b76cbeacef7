/*
 * Drives the app in both layouts and reads HoverTitle.Shown, which is null while no title is
 * displayed. One test points at a picture and then focuses it after a language change; the other
 * points at each tool of the trace in turn and checks the text and the place of its tooltip.
 */
using EcgTrainer.Core;
using EcgTrainer.Localization;
using EcgTrainer.Platform.Input;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Names shown on hover or focus: a picture's ECG title, a tool's purpose.</summary>
public class HoverTitleTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APicturePointedAtOrFocusedShowsItsTitle(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_image);
        const string verList = "MenuRight_Content_Img";
        if (portrait && !app.Shown(verList)) app.Tap("MenuButton_ver");
        // The menu slides in.
        app.Advance(1);
        var list = portrait ? verList : PictureList;
        var picture = Entry(app, list, 1);
        var title = picture.GetComponent<HoverTitle>()!;
        Assert.Null(title.Shown);

        app.PointerTo(picture.Rect.ScreenRect.Center);
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[1], title.Shown);
        // A corner of the window, away from the picture, stands for the pointer having left it.
        app.PointerTo(new(1, 1));
        Assert.Null(title.Shown);

        // The keyboard's focus names it too, in the language chosen since.
        LocalizationManager.instance.changeLanguage(Language.french);
        app.Frames();
        // Tab makes the keyboard the last input used. Where it lands does not matter, because the
        // next line puts the focus on the picture.
        app.Press(Key.Tab);
        app.Engine.Focus.Focus(picture);
        app.Frames();
        Assert.Equal(Ecg_Text_Data.instance.ecg_titles[1], title.Shown);
        Assert.Empty(app.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EveryToolOfTheTraceSaysWhatItDoes(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_text);
        // In landscape the tool bar lies inside the video area, which stays hidden until an ECG is
        // chosen, so one is tapped first.
        if (!portrait) TapEntry(app, TitleList, 0);
        var tools = app.Obj(portrait ? VerSection + "/Tools_ver" : VidGo + "/Tools_hor");
        foreach (var tool in tools.Children)
        {
            var tip = tool.GetComponent<HoverTitle>();
            Assert.True(tip is not null, tool.Name + " has no tooltip");
            app.PointerTo(tool.Rect.ScreenRect.Center);
            Assert.False(string.IsNullOrWhiteSpace(tip.Shown), tool.Name + " shows no tooltip" + tool.Rect.ScreenRect + " " + tool.ActiveInHierarchy + " " + string.Join(",", tool.Components.Select(c => c.GetType().Name)) + " title=" + tool.FindChild("Title")?.ActiveSelf);
            // Beside the tool, inside the window.
            var r = tool.FindChild("Title")!.Rect.ScreenRect;
            // The rectangle is read while the pointer is still on the tool, and all four edges are
            // checked, since a tool near a border could push its tooltip out.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= app.Screen.Width && r.Bottom <= app.Screen.Height, $"{tool.Name}'s tooltip at {r} leaves the window");
        }
        Assert.Empty(app.Errors);
    }
}
