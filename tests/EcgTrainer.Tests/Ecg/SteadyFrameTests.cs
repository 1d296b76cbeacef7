using EcgTrainer.Core;
using EcgTrainer.Ecg;
using EcgTrainer.Tests.Harness;
using static EcgTrainer.Tests.Ecg.EcgDriver;

namespace EcgTrainer.Tests.Ecg;

public class SteadyFrameTests
{
    // A playing clip lays the screen out again at every clip frame (its knob and time move), so any allocation in
    // the update, layout or focus passes shows here.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayingWithTheInfoPanelOpenAllocatesNothingPerFrame(bool portrait)
    {
        using var app = Start(portrait);
        Enter(app, Section.ecg_text);
        if (portrait)
        {
            app.Tap("MenuButton_ver");
            TapEntry(app, "MenuRight_Content_Text", 3);
            app.Tap("MenuRight_Close");
            app.Tap(VerSection + "/Controls_ver/Button_Info");
        }
        else
        {
            TapEntry(app, TitleList, 3);
            app.Tap(InfoButtons + "/Button_Info_hor");
        }
        var player = portrait ? VerPlayer(app) : HorPlayer(app);
        Assert.True(player.IsPlaying);
        // With the card's figures in: asking for them at every frame allocated.
        var measurements = app.Get<EcgPrinter>(VidGo + "/Tools_hor").measurements!;
        Assert.True(SpinWait.SpinUntil(() => { app.Frames(); return measurements.Get(player.Clip!) is not null; }, TimeSpan.FromSeconds(30)));
        app.Advance(2);
        // The least of several rounds: a busy test run can charge the odd runtime allocation to this thread.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            app.Frames(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
