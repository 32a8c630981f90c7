using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Hosting;

public sealed class WindowHostPacingTests
{
    // A backend that draws nothing and records the waits the host asks for instead of waiting.
    private sealed class RecordingPacer : IRenderBackend, IFramePacer
    {
        private readonly HeadlessBackend _inner = new();

        public List<TimeSpan> Delays { get; } = [];

        public bool Draws => false;

        public (int Width, int Height) OutputSize => _inner.OutputSize;

        public void Delay(TimeSpan duration) => Delays.Add(duration);

        public void PollEvents(List<InputEvent> sink) => _inner.PollEvents(sink);

        public PixelImage? Render(DrawList list, Color clear, bool capture) => null;

        public void SetTextInput(bool active) => _inner.SetTextInput(active);

        public string? GetClipboardText() => _inner.GetClipboardText();

        public void SetClipboardText(string text) => _inner.SetClipboardText(text);

        public void Dispose() => _inner.Dispose();
    }

    [Theory]
    [InlineData(false, 1.0 / 60)]
    [InlineData(true, 1.0 / 10)]
    public void Frames_are_paced_to_sixty_a_second_and_to_ten_while_minimised(bool paused, double expected)
    {
        var backend = new RecordingPacer();
        using var host = new WindowHost(backend, new RuntimeOptions { ErrorWriter = new StringWriter() });
        host.Runtime.SetPaused(paused);
        int frames = 0;

        host.Run(stop: () => ++frames > 5);

        Assert.Equal(expected, host.FrameSeconds, 9);
        // A frame that did its work early waits out the rest of its slot; none waits longer than a slot.
        Assert.All(backend.Delays, d => Assert.True(d.TotalSeconds <= expected));
    }
}
