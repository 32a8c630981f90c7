/*
 * Checks that a picture registered under a name is drawn exactly once, either ahead of time or on
 * the first load, with the same pixels both ways.
 */
using Quelmora.Engine.Core;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.Tests.Ui;

public sealed class PreparedPictureTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_picture_drawn_ahead_or_on_first_use_has_the_same_pixels(bool ahead)
    {
        var resources = new ResourceRegistry();
        int draws = 0;
        var drawing = PreparedPicture.Add(resources, "tick", () =>
        {
            Interlocked.Increment(ref draws);
            return MoviePictures.Tick();
        }, ahead);
        await drawing.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(ahead ? 1 : 0, draws);

        var texture = resources.LoadPicture("tick")!;

        Assert.Equal(MoviePictures.Tick().ToRgba(), texture.Pixels);
        // One draw in total on both paths: 1 + 0 when drawn ahead, 0 + 1 when LoadPicture had to
        // draw.
        Assert.Equal(1, draws);
        Assert.Same(texture, resources.LoadPicture("tick"));
    }
}
