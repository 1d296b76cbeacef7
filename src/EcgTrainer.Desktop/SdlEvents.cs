using System.Runtime.InteropServices;

namespace EcgTrainer.Desktop;

/// <summary>
/// SDL's event watch, in the SDL library MonoGame has loaded: it sees every event as SDL queues it, before MonoGame
/// turns the queue into once-per-frame device states (in which a press and release between two frames are lost).
/// </summary>
internal static class SdlEvents
{
    public const uint WindowEvent = 0x200, KeyDown = 0x300, KeyUp = 0x301;
    public const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402, MouseWheel = 0x403;

    /// <summary>An SDL_Event is a 56-byte union.</summary>
    public const int EventSize = 56;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    public delegate int EventFilter(nint userdata, nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilter filter, nint userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushEventFn(nint sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WaitEventTimeoutFn(nint sdlEvent, int timeout);

    public const uint Quit = 0x100, PollSentinel = 0x7F00, UserEvent = 0x8000;

    private static readonly Lazy<WaitEventTimeoutFn?> WaitFn = new(() =>
        Export("SDL_WaitEventTimeout") is { } f ? Marshal.GetDelegateForFunctionPointer<WaitEventTimeoutFn>(f) : null);

    /// <summary>Whether <see cref="Wait"/> can block in SDL.</summary>
    public static bool CanWait => WaitFn.Value is not null;

    /// <summary>
    /// Blocks until an event is queued or <paramref name="milliseconds"/> pass (-1: no limit), leaving the event in the
    /// queue for MonoGame's loop.
    /// </summary>
    public static void Wait(int milliseconds) => WaitFn.Value?.Invoke(0, milliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void PumpEventsFn();

    private static readonly Lazy<PumpEventsFn?> PumpFn = new(() =>
        Export("SDL_PumpEvents") is { } f ? Marshal.GetDelegateForFunctionPointer<PumpEventsFn>(f) : null);

    /// <summary>On the window's thread: moves the platform's pending events into SDL's queue (watches see them now).</summary>
    public static void Pump() => PumpFn.Value?.Invoke();

    /// <summary>From any thread: an event of no meaning to the loop, so a <see cref="Wait"/> ends.</summary>
    public static void PushWake() => Push(Event(UserEvent));

    /// <summary>From any thread: asks the window to close, as its close button does; false without SDL.</summary>
    public static bool PushQuit() => Push(Event(Quit));

    private static byte[] Event(uint type)
    {
        var e = new byte[EventSize];
        BitConverter.TryWriteBytes(e, type);
        return e;
    }

    private static readonly Lazy<nint> Library = new(Load);

    // Watches stay installed for the process's life; the delegates must outlive every call SDL makes into them.
    private static readonly List<EventFilter> Watches = [];

    /// <summary>Adds <paramref name="watch"/>; false when the SDL library cannot be found.</summary>
    public static bool AddWatch(EventFilter watch)
    {
        if (Export("SDL_AddEventWatch") is not { } add) return false;
        lock (Watches) Watches.Add(watch);
        Marshal.GetDelegateForFunctionPointer<AddEventWatchFn>(add)(watch, 0);
        return true;
    }

    /// <summary>Puts an event into SDL's queue, as the platform would (watches see it at once).</summary>
    public static bool Push(byte[] sdlEvent)
    {
        if (Export("SDL_PushEvent") is not { } push) return false;
        var buffer = Marshal.AllocHGlobal(EventSize);
        try
        {
            Marshal.Copy(sdlEvent, 0, buffer, Math.Min(sdlEvent.Length, EventSize));
            return Marshal.GetDelegateForFunctionPointer<PushEventFn>(push)(buffer) >= 0;
        }
        finally { Marshal.FreeHGlobal(buffer); }
    }

    private static nint? Export(string name) =>
        Library.Value != 0 && NativeLibrary.TryGetExport(Library.Value, name, out var f) ? f : null;

    // By the name MonoGame loads it under: the loader hands back the copy already in the process, not a second one.
    private static nint Load()
    {
        string file = OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";
        if (NativeLibrary.TryLoad(file, out var handle)) return handle;
        // A build for one runtime (the Release build) keeps the native libraries beside the app, not under runtimes/.
        if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, file), out handle)) return handle;
        foreach (var rid in new[] { "linux-x64", "linux-arm64", "win-x64", "win-arm64", "osx" })
            if (NativeLibrary.TryLoad(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file), out handle)) return handle;
        return 0;
    }
}
