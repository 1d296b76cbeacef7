using EcgTrainer.Desktop;
using EcgTrainer.Platform.Loop;
using EcgTrainer.Platform.Media;
using EcgTrainer.Platform.Scene;
using EcgTrainer.Platform.Services;
using EcgTrainer.Platform.UI;
using EcgTrainer.Signals.Trace;

namespace EcgTrainer.RenderTests;

/// <summary>A scene of one video filling the canvas, its player drawing a trace layout into a target the video shows.</summary>
internal static class VideoTestScene
{
    // place moves the video off the whole canvas; overTexture adds what draws over the trace (before the player).
    public static (Engine, VideoPlayer, RenderTarget) Start(DesktopHost host, string name, TraceLayout layout, string clip,
        int targetWidth, int targetHeight, Action<SceneObject>? place = null, Action<SceneObject>? overTexture = null)
    {
        VideoPlayer? player = null;
        var target = new RenderTarget(name, targetWidth, targetHeight);
        var engine = host.Start(desktop =>
        {
            var e = new Engine(TestApp.Services(desktop, new MemoryLogSink()), desktop.Renderer);
            e.RegisterScene(name, scene =>
            {
                var root = new SceneObject("Canvas");
                root.AddComponent(new Canvas());
                scene.AddRoot(root);
                var video = new SceneObject("Video");
                root.Add(video);
                video.Rect.Stretch();
                place?.Invoke(video);
                video.AddComponent(new TextureView { Texture = target });
                overTexture?.Invoke(video);
                player = video.AddComponent(new VideoPlayer { TargetTexture = target });
                player.Clip = new VideoClip(clip, TraceLayout.FramesPerSecond, (ulong)layout.FrameCount, layout);
            });
            e.LoadScene(name);
            return e;
        });
        return (engine, player!, target);
    }
}
