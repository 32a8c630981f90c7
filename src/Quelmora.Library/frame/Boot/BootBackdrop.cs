using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Boot;

/// <summary>
/// The boot screen's background on its own: the window's clear colour around the canvas and the canvas's vertical
/// shade, as the boot scene draws them. Presented as soon as the window exists, so the window shows the boot screen
/// while the runtime is composed and the boot scene is built.
/// </summary>
public static class BootBackdrop
{
    /// <summary>Adds the canvas's shade for an output of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static void Draw(DrawList list, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(list);
        var canvas = UiSystem.ViewportFor(width, height, Theme.CanvasSize);
        ShapeBuilder.FillGradientRect(list, canvas.X, canvas.Y, canvas.Right, canvas.Bottom, Theme.Background, Theme.BackgroundBottom);
    }

    /// <summary>Draws and presents the backdrop on <paramref name="backend"/>; with <paramref name="capture"/>, returns its pixels.</summary>
    public static PixelImage? Present(IRenderBackend backend, bool capture = false)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var list = new DrawList();
        var (width, height) = backend.OutputSize;
        Draw(list, width, height);
        return backend.Render(list, Theme.Background, capture);
    }
}
