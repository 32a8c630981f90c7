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
        var prepared = Task.Run(() =>
        {
            var canvas = draw();
            return (canvas.Width, canvas.Height, Rgba: canvas.ToRgba());
        });
        resources.AddPicture(name, () =>
        {
            if (!prepared.IsCompletedSuccessfully)
                return draw().ToTexture(name);
            var (width, height, rgba) = prepared.GetAwaiter().GetResult();
            return new Texture(width, height, rgba, name);
        });
        return prepared;
    }
}
