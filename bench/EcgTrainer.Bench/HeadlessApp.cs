using EcgTrainer.Platform.Input;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Services;

namespace EcgTrainer.Bench;

/// <summary>The real app on a null renderer and a fixed 60 Hz step, for allocation and CPU figures.</summary>
public sealed class HeadlessApp : IDisposable
{
    public HeadlessApp(int width = 1280, int height = 720)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "ecgtrainer-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var log = new Log();
        Screen = new FixedScreen(width, height);
        Renderer = new NullRenderer();
        var services = EcgTrainerApp.Services(log, DataFolder, Screen, new NullGraphics(), new ApproximateTextMeasurer(), new SeededRandom(1));
        Engine = EcgTrainerApp.CreateEngine(services, Renderer);
        EcgTrainerApp.Start(Engine);
        Frames(30);
    }

    public string DataFolder { get; }
    public FixedScreen Screen { get; }
    public NullRenderer Renderer { get; }
    public Engine Engine { get; }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(1.0 / 60);
    }

    /// <summary>Pointer, wheel and keys for the steps of <see cref="Frames(int, Action{int, FrameInput})"/>.</summary>
    public FrameInput Input { get; } = new();

    /// <summary>Runs n steps, each after <paramref name="drive"/> set the input for step i.</summary>
    public void Frames(int n, Action<int, FrameInput> drive)
    {
        for (int i = 0; i < n; i++)
        {
            drive(i, Input);
            Engine.Step(1.0 / 60, Input);
            Input.EndFrame();
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
