/*
 * Runs the WindowHost loop on a backend that notes each requested delay and returns at once, so
 * the tests finish quickly. One test checks the frame slot and the delays, the other the elapsed
 * time that a component receives on its first tick. The loop measures real time, so delays and
 * elapsed times are checked against bounds, not exact values.
 */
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

        /// <summary>
        /// Returns without sleeping, so frames follow one another directly and each has most of its
        /// slot left to wait out.
        /// </summary>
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
        // Set before the loop starts, so each frame in it runs at the slot under test.
        host.Runtime.SetPaused(paused);
        int frames = 0;

        host.Run(stop: () => ++frames > 5);

        Assert.Equal(expected, host.FrameSeconds, 9);
        // A frame that did its work early waits out the rest of its slot; none waits longer than a slot.
        Assert.All(backend.Delays, d => Assert.True(d.TotalSeconds <= expected));
    }

    // Records the elapsed time of each tick.
    private sealed class DeltaRecorder : Component
    {
        public List<float> Deltas { get; } = [];

        /// <summary>
        /// Keeps the values in tick order, so the first entry is the first frame's elapsed time.
        /// </summary>
        protected override void OnTick(float deltaTime) => Deltas.Add(deltaTime);
    }

    // A picture shown 50 ms before the first frame, one shown long before it, and none.
    [Theory]
    [InlineData(0.05, 0.05)]
    [InlineData(5.0, 0.1)]
    [InlineData(null, 0.0)]
    public void The_first_frame_counts_its_elapsed_time_from_a_picture_shown_before_it_up_to_the_longest_frame_time(double? shownSecondsAgo, double atLeast)
    {
        using var host = new WindowHost(new RecordingPacer(), new RuntimeOptions { ErrorWriter = new StringWriter() });
        var recorder = new GameObject(host.Runtime, "Recorder").AddComponent<DeltaRecorder>();
        // Turns seconds into Stopwatch ticks and counts back from now: at 10,000,000 ticks a
        // second, 0.05 s is 500,000 ticks.
        if (shownSecondsAgo is { } ago)
            host.ShownSince(System.Diagnostics.Stopwatch.GetTimestamp() - (long)(ago * System.Diagnostics.Stopwatch.Frequency));

        // Stops once a tick has been recorded, which is all that the checks need.
        host.Run(stop: () => recorder.Deltas.Count > 0);

        float first = recorder.Deltas[0];
        // The small allowance covers float rounding. A picture shown 5 s ago must still give at
        // least 0.1 s, while MaxDeltaTime caps it from above.
        Assert.True(first >= atLeast - 1e-4, $"first frame's elapsed time {first:0.0000} s");
        Assert.True(first <= host.MaxDeltaTime, $"first frame's elapsed time {first:0.0000} s");
        if (shownSecondsAgo == null)
            Assert.True(first < 0.05, $"first frame's elapsed time {first:0.0000} s with nothing shown before it");
    }
}
