/*
 * Builds the small UI scene that the hosting tests change and measure. The constructor makes the
 * host and the elements and steps until the screen is still; a test then sets a property on one of
 * the exposed components, steps the host, and reads the result from the window's records or from
 * DrawnIn.
 */
using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Hosting;

/// <summary>
/// A manual-clock host on a <see cref="RecordingWindow"/> showing a canvas with a box (image), a caption (label)
/// and a group around both, already drawn once and still.
/// </summary>
internal sealed class RedrawScene : IDisposable
{
    public RedrawScene()
    {
        Window = new RecordingWindow();
        Host = new HeadlessHost(Window, new RuntimeOptions { ErrorWriter = new StringWriter() });
        // Positions and sizes below are in these units, and the pixel rectangles expected in
        // MendedFrameTests depend on them.
        Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        var canvas = new GameObject(Runtime, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        Panel = new GameObject(Runtime, "Panel", canvas);
        Panel.AddComponent<RectTransform>().Stretch();
        Group = Panel.AddComponent<CanvasGroup>();
        var box = new GameObject(Runtime, "Box", Panel);
        BoxRect = box.AddComponent<RectTransform>();
        BoxRect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        Box = box.AddComponent<Image>();
        var caption = new GameObject(Runtime, "Caption", Panel);
        caption.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(800, 100));
        Caption = caption.AddComponent<Label>();
        Caption.Text = "0 %";
        Driver = new AppDriver(Host);
        // These two frames have to use up the drawing that construction causes, since tests expect
        // DrawnIn to return 0 straight afterwards.
        Host.Step();
        Host.Step();
    }

    public RecordingWindow Window { get; }

    public HeadlessHost Host { get; }

    /// <summary>
    /// Reads through Host, so the constructor has to assign Host before it touches Runtime.
    /// </summary>
    public Runtime Runtime => Host.Runtime;

    public AppDriver Driver { get; }

    public GameObject Panel { get; }

    public CanvasGroup Group { get; }

    public RectTransform BoxRect { get; }

    public Image Box { get; }

    public Label Caption { get; }

    /// <summary>Runs <paramref name="frames"/> frames and returns how many of them were drawn.</summary>
    public int DrawnIn(int frames)
    {
        // FramesDrawn is a running total that includes the constructor's frames, hence the
        // difference.
        long before = Host.FramesDrawn;
        for (int i = 0; i < frames; i++)
            Host.Step();
        return (int)(Host.FramesDrawn - before);
    }

    public void Dispose() => Host.Dispose();
}
