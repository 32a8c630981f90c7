using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Ui.Art;

/// <summary>
/// A drawn picture registered so that it starts drawing on the pool at once: the screen that first shows it finds
/// it ready instead of drawing it in its first frame; one asked for before its drawing ends is drawn on the spot.
/// </summary>
internal static class PreparedPicture
{
    /// <summary>
    /// Registers <paramref name="draw"/>'s picture as <paramref name="name"/> on <paramref name="resources"/>, and with
    /// <paramref name="ahead"/> starts drawing it (else it is drawn when first asked for).
    /// </summary>
    /// <returns>The drawing ahead (done at once when not ahead).</returns>
    public static Task Add(ResourceRegistry resources, string name, Func<ArtCanvas> draw, bool ahead)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(draw);
        if (!ahead)
        {
            resources.AddPicture(name, () => draw().ToTexture(name));
            return Task.CompletedTask;
        }
        var (prepared, make) = Start(draw, name);
        resources.AddPicture(name, make);
        return prepared;
    }

    /// <summary>Starts drawing <paramref name="draw"/>'s picture on the pool; the returned maker takes it, or draws it on the spot before it is done.</summary>
    public static Func<Texture> Ahead(Func<ArtCanvas> draw, string name)
    {
        ArgumentNullException.ThrowIfNull(draw);
        ArgumentNullException.ThrowIfNull(name);
        return Start(draw, name).Make;
    }

    private static (Task Prepared, Func<Texture> Make) Start(Func<ArtCanvas> draw, string name)
    {
        var prepared = Task.Run(() =>
        {
            var canvas = draw();
            return (canvas.Width, canvas.Height, Rgba: canvas.ToRgba());
        });
        return (prepared, () =>
        {
            if (!prepared.IsCompletedSuccessfully)
                return draw().ToTexture(name);
            var (width, height, rgba) = prepared.GetAwaiter().GetResult();
            return new Texture(width, height, rgba, name);
        });
    }
}
