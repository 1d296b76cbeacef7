using System.Numerics;
using EcgTrainer.Core;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

/// <summary>Seeking with the progress knobs of the ECG players, through real presses and drags, at several window sizes.</summary>
public class SeekingTests
{
    [Theory]
    [InlineData(1280, 720, Section.ecg_text)]
    [InlineData(1920, 1080, Section.ecg_text)]
    [InlineData(1280, 720, Section.infarction)]
    [InlineData(405, 720, Section.ecg_text)]
    [InlineData(810, 1440, Section.ecg_text)]
    public void TheProgressKnobSeeksWhereItsBarIsClickedAndFollowsADrag(int width, int height, Section section)
    {
        using var app = AppHarness.Ready(width, height);
        bool portrait = width < height;
        Enter(app, section);
        if (section == Section.ecg_text && portrait)
        {
            app.Tap("MenuButton_ver");
            TapEntry(app, "MenuRight_Content_Text", 2);
            app.Tap("MenuRight_Close");
            app.Frames(40);
        }
        else if (section == Section.ecg_text) TapEntry(app, TitleList, 2);
        var player = portrait ? VerPlayer(app) : HorPlayer(app);
        Assert.True(player.IsPlaying);
        double count = player.FrameCount;
        var reach = app.Obj(portrait ? "SliderReach" : "SliderReach_hor").Rect.ScreenRect;
        Vector2 At(float t) => new(reach.X + t * reach.Width, reach.Y + reach.Height / 2);
        double KnobX() => app.Obj(portrait ? "SliderKnob" : "SliderKnob_hor").Rect.ScreenRect.Center.X;

        app.TapAt(At(0.75f));
        Assert.InRange(player.Frame, 0.75 * count - 1, 0.75 * count + 3);
        Assert.Equal(At(0.75f).X, KnobX(), tolerance: 3.0);

        // Held, the player stays at the chosen frame; let go, it plays on from there.
        app.Drag(At(0.75f), At(0.25f), steps: 6, release: false);
        app.Frames(30);
        Assert.InRange(player.Frame, 0.25 * count - 1, 0.25 * count + 1);
        Assert.Equal(At(0.25f).X, KnobX(), tolerance: 3.0);
        app.Drag(At(0.25f), At(0.25f), steps: 1);
        app.Frames(30);
        Assert.InRange(player.Frame, 0.25 * count + 10, 0.25 * count + 20);

        // The very start of the track: the knob goes there too, though frame 0 does not move it by itself.
        app.Drag(At(0), At(0), steps: 1, release: false);
        Assert.Equal(At(0).X, KnobX(), tolerance: 3.0);
        Assert.InRange(player.Frame, 0, 1);
        Assert.Empty(app.Errors);
    }
}
