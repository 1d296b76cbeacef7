/*
 * Builds raw SDL event records byte by byte, pushes them into SDL's queue and then runs a fixed
 * number of frames, so the results depend on how the host drains that queue. Each test does its
 * work in one render.Run job, on the thread that owns the host, and asserts on the returned values
 * back on the test's own thread. The host is shared by the whole collection, so every test first
 * sets the window size and starts a fresh app. Mouse and key records come from the two builders at
 * the end; the window event is built in place.
 */
using System.Buffers.Binary;
using EcgTrainer.Core;
using EcgTrainer.Desktop;
using EcgTrainer.Ecg;
using EcgTrainer.Signals.Trace;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>
/// The desktop window fed from SDL's own event queue, as the platform delivers it: presses and releases that fall
/// between two frames still count, each once and in order, and word that the window needs drawing draws it.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class QueuedInputTests(RenderHost render)
{
    [Fact]
    public void APressAndReleaseInsideOneFrameClickAndTwoInstantKeyPressesCountTwice()
    {
        var sink = new MemoryLogSink();
        string data = "";
        var (section, shots) = render.Run(host =>
        {
            host.Resize(1280, 720);
            host.Start(desktop =>
            {
                var services = TestApp.Services(desktop, sink, EcgTrainerApp.FindAssets(), s => s.SetInt("disclaimer_confirmed", 1));
                // Captured for use after start-up, since the folder is known only once the
                // services exist.
                data = services.DataFolder;
                // Made up front so that counting the files below gives 0 when no picture was
                // written, instead of throwing for a missing folder.
                Directory.CreateDirectory(Path.Combine(data, "screens"));
                var engine = EcgTrainerApp.CreateEngine(services, desktop.Renderer);
                EcgTrainerApp.Start(engine);
                return engine;
            });
            host.RunFrames(30);
            var pointerBefore = host.SimulatedInput.Pointer;
            var tab = host.Engine!.Scene!.Roots.First(r => r.Name == "Canvas_Horizontal").FindDescendant("Tab_training")!;
            var at = tab.Rect.ScreenRect.Center;
            // Press and release are both queued before any frame runs. Code that only looked at
            // the button's state once per frame would find it up both times and miss the click.
            Assert.True(SdlEvents.Push(MouseButton(down: true, (int)at.X, (int)at.Y)));
            Assert.True(SdlEvents.Push(MouseButton(down: false, (int)at.X, (int)at.Y)));
            host.RunFrames(1);
            // Read after a single frame, so a click that took effect later would fail the test.
            var reached = AppManager.instance.currentSection;

            const int f12 = 0x40000045;
            // Down, up, down, up: two whole presses in the queue at once, which must give two
            // screenshots, not one.
            foreach (var down in new[] { true, false, true, false }) Assert.True(SdlEvents.Push(KeyEvent(down, f12)));
            host.RunFrames(4);
            // The host outlives this test: the pointer must not stay over what the next one draws.
            host.SimulatedInput.Pointer = pointerBefore;
            return (reached, Directory.GetFiles(Path.Combine(data, "screens")).Length);
        });

        Assert.Equal(Section.training, section);
        Assert.Equal(2, shots);
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void PlusEqualsMinusAndTheKeypadKeysZoomTheTraceShown()
    {
        var sink = new MemoryLogSink();
        var zooms = render.Run(host =>
        {
            host.Resize(1280, 720);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            // A clip has to be on show in the landscape player before there is a trace view whose
            // zoom can be read.
            AppManager.instance.changeSection(Section.ecg_text);
            VideoController_hor.instance.changeClip(0);
            host.RunFrames(5);
            var view = host.Engine!.Find("VideoPlayer_hor")!.GetComponent<TraceExaminer>()!.View;
            // '+', Shift and '=', the keypad's plus; then '-' and the keypad's minus.
            (int Sym, short Mod)[] keys = [('+', 0), ('=', 1), (0x40000057, 0), ('-', 0), (0x40000056, 0)];
            var seen = new List<float>();
            foreach (var (sym, mod) in keys)
            {
                Assert.True(SdlEvents.Push(KeyEvent(true, sym, mod)));
                Assert.True(SdlEvents.Push(KeyEvent(false, sym, mod)));
                host.RunFrames(2);
                // Recorded after each key, so a key that does nothing shows up at its own place in
                // the list.
                seen.Add(view.Zoom);
            }
            return seen;
        });

        float s = TraceView.ZoomStep;
        // Three steps in and two out, starting from a zoom of 1: with a step of 1.25 that would be
        // 1.25, 1.5625, 1.953, 1.5625, 1.25. The tolerance absorbs float rounding from multiplying
        // and dividing.
        Assert.Equal([s, s * s, s * s * s, s * s, s], zooms, (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void AnIdleWindowDrawsAgainWhenTheWindowSystemSaysItWasUncovered()
    {
        var sink = new MemoryLogSink();
        var (idle, after) = render.Run(host =>
        {
            host.Resize(1280, 720);
            TestApp.StartApp(host, sink);
            host.RunFrames(30);
            int before = host.FramesPresented;
            host.RunFrames(5);
            // Five turns of the loop with no input must present nothing. Without this the redraw
            // below would prove nothing, as the window might be drawing anyway.
            int idleFrames = host.FramesPresented - before;
            // SDL_WindowEvent: type, timestamp, window, event (3: exposed).
            var exposed = new byte[SdlEvents.EventSize];
            BinaryPrimitives.WriteUInt32LittleEndian(exposed, SdlEvents.WindowEvent);
            // Offset 12 follows the three four-byte fields.
            exposed[12] = 3;
            Assert.True(SdlEvents.Push(exposed));
            // Counted afresh, so that only the frame caused by the event is measured.
            before = host.FramesPresented;
            host.RunFrames(1);
            return (idleFrames, host.FramesPresented - before);
        });

        Assert.Equal(0, idle);
        Assert.Equal(1, after);
        Assert.Empty(sink.Errors);
    }

    // SDL_MouseButtonEvent: type, timestamp, window, which (4 bytes each), button, state, clicks, padding, x, y.
    private static byte[] MouseButton(bool down, int x, int y)
    {
        var e = new byte[SdlEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, down ? SdlEvents.MouseButtonDown : SdlEvents.MouseButtonUp);
        // Offset 16 follows four four-byte fields. Button 1 is SDL's left button, and the 1 at
        // offset 18 reports a single click. Byte 19 is padding, so x starts at 20.
        e[16] = 1;
        e[17] = (byte)(down ? 1 : 0);
        e[18] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    // SDL_KeyboardEvent: type, timestamp, window, state, repeat, padding, then the key: scancode, sym, mod.
    private static byte[] KeyEvent(bool down, int sym, short mod = 0)
    {
        var e = new byte[SdlEvents.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, down ? SdlEvents.KeyDown : SdlEvents.KeyUp);
        // A key record has no "which" field, so its state sits at 12. The repeat byte at 13 stays
        // 0, which makes each press a new one and not an auto-repeat; the scancode at 16 also
        // stays 0, leaving sym to identify the key.
        e[12] = (byte)(down ? 1 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), sym);
        BinaryPrimitives.WriteInt16LittleEndian(e.AsSpan(24), mod);
        return e;
    }
}
