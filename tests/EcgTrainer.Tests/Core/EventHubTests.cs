/*
 * Pins down how the event hub raises its events: repeats, order of handlers and log line, handlers
 * added or removed around a raise, handlers that throw, and the raises at start-up. The tests add
 * their own handlers to EcgApp_Events.current, then trigger a raise through
 * AppManager.changeSection or directly with LanguageChanged. The hub and the manager are reached
 * through static properties, so a handler must be added after the harness has created its app.
 */
using EcgTrainer.Core;
using EcgTrainer.Platform.Components;
using EcgTrainer.Tests.Harness;

namespace EcgTrainer.Tests.Core;

public class EventHubTests
{
    /// <summary>
    /// Being a Component, it is attached to a scene object before its Handler is added to an event.
    /// </summary>
    private sealed class Listener : Component
    {
        public int Calls;
        public Section Seen;
        public void Handler() { Calls++; Seen = AppManager.instance.currentSection; }
    }

    [Fact]
    public void ChoosingTheCurrentSectionAgainRepeatsTheRaiseAndTheLogLine()
    {
        using var app = new AppHarness().Settle();
        var l = app.Obj("Managers").AddComponent(new Listener());
        EcgApp_Events.current.onSectionChanged.Add(l.Handler);
        // Start-up raises the section event too, so its lines are dropped before counting.
        app.LogSink.Clear();
        AppManager.instance.changeSection(Section.home);
        AppManager.instance.changeSection(Section.home);
        Assert.Equal(2, l.Calls);
        Assert.Equal(2, app.Infos.Count(i => i == "home"));
    }

    [Fact]
    public void TheLogLineComesAfterEveryHandlerAndNamesTheSectionCurrentThen()
    {
        using var app = new AppHarness().Settle();
        var order = new List<string>();
        var sink = app.LogSink;
        // The handler counts the matching log lines at the moment it runs; 0 proves that the line
        // had not been written yet.
        EcgApp_Events.current.onSectionChanged.Add(() => order.Add("handler saw " + sink.Lines.Count(x => x.Message == "ecg_image")));
        EcgApp_Events.current.onSectionChanged.Add(() =>
        {
            // Sets the property directly instead of calling changeSection, which would start a
            // second raise. The log line then has to name ecg_image although ecg_text was asked
            // for.
            if (AppManager.instance.currentSection == Section.ecg_text) AppManager.instance.currentSection = Section.ecg_image;
        });
        AppManager.instance.changeSection(Section.ecg_text);
        Assert.Equal(["handler saw 0"], order);
        Assert.Equal("ecg_image", app.Infos.Last());
    }

    [Fact]
    public void AHandlerAddedTwiceRunsTwiceAndOneAddedDuringARaiseWaitsForTheNext()
    {
        using var app = new AppHarness().Settle();
        var l = app.Obj("Managers").AddComponent(new Listener());
        var hub = EcgApp_Events.current;
        hub.onLanguageChanged.Add(l.Handler);
        hub.onLanguageChanged.Add(l.Handler);
        int late = 0;
        bool added = false;
        hub.onLanguageChanged.Add(() =>
        {
            // Without this guard the second raise would add one more late handler.
            if (added) return;
            added = true;
            hub.onLanguageChanged.Add(() => late++);
        });
        hub.LanguageChanged();
        Assert.Equal(2, l.Calls);
        Assert.Equal(0, late);
        hub.LanguageChanged();
        Assert.Equal(1, late);
        hub.onLanguageChanged.Remove(l.Handler);
        hub.LanguageChanged();
        // Remove takes away one of the two registrations, so the calls are 2 + 2 + 1 = 5.
        Assert.Equal(5, l.Calls);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        using var app = new AppHarness().Settle();
        var l = app.Obj("Managers").AddComponent(new Listener());
        EcgApp_Events.current.onSectionChanged.Add(() => throw new InvalidOperationException("faulty handler"));
        EcgApp_Events.current.onSectionChanged.Add(l.Handler);
        AppManager.instance.changeSection(Section.language);
        Assert.Equal(1, l.Calls);
        Assert.Contains(app.Errors, e => e.Contains("faulty handler"));
        Assert.True(app.Shown("Canvas_Horizontal/Content_hor/LanguageSection"));
    }

    [Fact]
    public void StartUpRaisesSectionChangedOnTheFirstFrameAndAt10msAndLanguageChangedAt10msAnd100ms()
    {
        var raises = new List<(string Event, double Time)>();
        // The app is started by hand so that both handlers are in place before the first frame.
        using var app = new AppHarness(start: false);
        EcgTrainerApp.Start(app.Engine);
        EcgApp_Events.current.onSectionChanged.Add(() => raises.Add(("section", app.Engine.Time)));
        EcgApp_Events.current.onLanguageChanged.Add(() => raises.Add(("language", app.Engine.Time)));
        app.Advance(0.2);
        Assert.Equal(["section", "section", "language", "language"], raises.Select(r => r.Event));
        // Components start in the first frame; the delays count from there.
        double start = 1 / 60.0;
        Assert.Equal(start, raises[0].Time, 6);
        // A delay can only end on a frame, so a raise may come up to 1/60 s late: here between
        // about 0.027 s and 0.043 s.
        Assert.InRange(raises[1].Time, start + 0.01, start + 0.01 + 1 / 60.0);
        Assert.Equal(raises[1].Time, raises[2].Time);
        Assert.InRange(raises[3].Time, start + 0.1, start + 0.1 + 1 / 60.0);
    }
}
