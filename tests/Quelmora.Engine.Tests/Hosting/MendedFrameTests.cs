/*
 * Drives a RedrawScene through one change and one host step, then reads from the RecordingWindow
 * whether the frame was mended or drawn whole. RenderDamage there counts a mend and then calls
 * Render, so Renders rises by one on both paths; Mends and LastDamage tell them apart. Kept turns
 * on KeepsPresentedFrame after the scene's opening frames have run, so Mends starts at zero in
 * each test.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Hosting;

/// <summary>On a window that keeps its picture, a frame in which some elements change mends only their places.</summary>
public sealed class MendedFrameTests
{
    // The box: 400 by 200 units at the centre of a 1080 by 1920 canvas, on a 540 by 960 window (200 by 100 pixels at
    // 170, 430), and the pixel its smoothed edge reaches past that on each side.
    private static readonly PixelRect BoxPixels = new(169, 429, 202, 102);

    [Theory]
    [InlineData("colour")]
    [InlineData("group opacity")]
    [InlineData("text")]
    public void A_change_inside_the_screen_mends_the_places_it_touches(string change)
    {
        using var scene = Kept();
        int renders = scene.Window.Renders;

        switch (change)
        {
            case "colour": scene.Box.Color = Color.FromHex("#ff0000"); break;
            case "group opacity": scene.Group.Alpha = 0.5f; break;
            case "text": scene.Caption.Text = "42 %"; break;
        }
        scene.Host.Step();

        Assert.Equal(renders + 1, scene.Window.Renders);
        Assert.Equal(1, scene.Window.Mends);
        Assert.NotNull(scene.Host.LastDamage);
        // The limit is a quarter of the window, 129,600 pixels. The box with its edge takes 202 by
        // 102, or 20,604, so a whole-window mend of 518,400 fails.
        long area = scene.Window.MendedPlaces.Sum(r => (long)r.Width * r.Height);
        Assert.InRange(area, 1, 540 * 960 / 4);
        // The colour case touches the box alone, whose pixels are known beforehand. The other two
        // involve the caption, so they are held to the area limit instead.
        if (change == "colour")
            Assert.Equal([BoxPixels], scene.Window.MendedPlaces);
        Assert.Equal(0, scene.DrawnIn(5));
    }

    [Fact]
    public void A_moved_element_mends_where_it_was_and_where_it_is()
    {
        using var scene = Kept();

        // 600 units up is 300 pixels up at half scale. Pixel rows count downwards, so the expected
        // top edge goes from 429 to 129, and the two places do not overlap.
        scene.BoxRect.AnchoredPosition = new Vector2(0, 600);
        scene.Host.Step();

        Assert.Equal(1, scene.Window.Mends);
        var moved = BoxPixels with { Y = BoxPixels.Y - 300 };
        Assert.Equal(2, scene.Window.MendedPlaces.Count);
        Assert.Contains(BoxPixels, scene.Window.MendedPlaces);
        Assert.Contains(moved, scene.Window.MendedPlaces);
        // Only the box is drawn again, not the caption elsewhere.
        Assert.InRange(scene.Window.MendedTriangles, 1, (scene.Host.LastDrawList.Indices.Length / 3) - 1);
    }

    [Theory]
    [InlineData("element shown")]
    [InlineData("element hidden")]
    [InlineData("redraw asked for")]
    [InlineData("picture lost (window uncovered)")]
    [InlineData("most of the window changes")]
    [InlineData("mending switched off")]
    [InlineData("many places change")]
    public void A_change_that_cannot_be_mended_draws_the_whole_frame(string change)
    {
        using var scene = Kept();
        switch (change)
        {
            case "element shown":
                var obj = new Quelmora.Engine.Core.GameObject(scene.Runtime, "New", scene.Panel);
                obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(100, 100));
                obj.AddComponent<Image>();
                break;
            case "element hidden": scene.Caption.GameObject.SetActive(false); break;
            case "redraw asked for": scene.Runtime.RequestRedraw(); break;
            case "picture lost (window uncovered)": scene.Window.Lost = true; break;
            // 1080 by 1400 units is 540 by 700 pixels, about 73% of the window.
            case "most of the window changes": scene.BoxRect.SizeDelta = new Vector2(1080, 1400); break;
            // The dots cover little area, 80 times about 10 by 10 pixels, so it is the number of
            // separate places that rules out a mend here, not their size.
            case "many places change":
                var dots = new List<Image>();
                for (int i = 0; i < 80; i++)
                {
                    var dot = new Quelmora.Engine.Core.GameObject(scene.Runtime, "Dot" + i, scene.Panel);
                    // Ten columns from x -360 to 360 and eight rows from y -900 to -340, with 80
                    // units between dots of 20, so no two touch.
                    dot.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(((i % 10) * 80) - 360, (i / 10 * 80) - 900), new Vector2(20, 20));
                    dots.Add(dot.AddComponent<Image>());
                }
                // Shows the dots first, so that the measured frame holds nothing but colour
                // changes. Mends is expected to be zero after both frames, so this one must be
                // drawn whole too.
                scene.Host.Step();
                foreach (var dot in dots)
                    dot.Color = Color.FromHex("#00ff00");
                break;
            case "mending switched off":
                scene.Host.DrawsDamageOnly = false;
                scene.Box.Color = Color.FromHex("#ff0000");
                break;
        }
        // Read after the switch because the case with many places has already stepped the host
        // once.
        int renders = scene.Window.Renders;
        scene.Host.Step();

        Assert.Equal(renders + 1, scene.Window.Renders);
        Assert.Equal(0, scene.Window.Mends);
        Assert.Null(scene.Host.LastDamage);
        Assert.Same(scene.Host.LastDrawList, scene.Host.LastRenderedList);
    }

    [Fact]
    public void Input_that_changes_nothing_mends_nothing()
    {
        using var scene = Kept();

        scene.Window.Inject(InputEvent.PointerMove(10, 10));
        scene.Host.Step();

        Assert.True(scene.Host.LastFrameDrawn);
        // A frame with nothing changed still goes through RenderDamage, with an empty list of
        // places and no triangles, so it counts as both drawn and mended.
        Assert.Equal(1, scene.Window.Mends);
        Assert.Empty(scene.Window.MendedPlaces);
        Assert.Equal(0, scene.Window.MendedTriangles);
    }

    [Fact]
    public void A_window_that_does_not_keep_its_picture_is_drawn_whole()
    {
        using var scene = new RedrawScene();

        scene.Box.Color = Color.FromHex("#ff0000");
        scene.Host.Step();

        Assert.True(scene.Host.LastFrameDrawn);
        Assert.Equal(0, scene.Window.Mends);
        Assert.Null(scene.Host.LastDamage);
    }

    /// <summary>
    /// The flag is set after construction, so the scene's first two frames are drawn whole and
    /// leave a finished picture for later frames to mend.
    /// </summary>
    private static RedrawScene Kept()
    {
        var scene = new RedrawScene();
        scene.Window.KeepsPresentedFrame = true;
        return scene;
    }
}
