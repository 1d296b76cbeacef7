using EcgTrainer.Platform.Services;

namespace EcgTrainer.RenderTests;

/// <summary>The real app drawn offscreen: the home screens of both layouts, with and without the disclaimer.</summary>
[Collection(RenderCollection.Name)]
public sealed class AppScreenTests(RenderHost render)
{
    [Theory]
    [InlineData("landscape", 1280, 720)]
    [InlineData("portrait", 405, 720)]
    public void HomeScreenDrawsWithoutErrors(string name, int width, int height)
    {
        foreach (bool accepted in new[] { true, false })
        {
            var sink = new MemoryLogSink();
            var pixels = render.Run(host =>
            {
                host.Resize(width, height);
                TestApp.StartApp(host, sink, accepted);
                host.RunFrames(60);
                var file = $"home-{name}{(accepted ? "" : "-disclaimer")}.png";
                host.SaveScreenPng(Path.Combine(RenderHost.ArtifactsFolder, file));
                return new Pixels(host.CaptureScreen(out int w, out int h), w, h);
            });
            Assert.Empty(sink.Errors);
            Assert.Equal((width, height), (pixels.Width, pixels.Height));
            // Something was drawn beyond the background: the top bar's accent and text.
            Assert.True(pixels.DarkCount(0, 0, width, height, below: 160) > 500, "the screen is nearly empty");
            ReferenceImages.AssertMatches($"home-{name}{(accepted ? "" : "-disclaimer")}", pixels);
        }
    }
}
