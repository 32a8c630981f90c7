using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// In the second case the anchor is the parent's top left, so the pivot lands at (10, 980), and
    /// a box 50 high hanging from it starts at 930. In the third the anchors span the parent, so
    /// the size is 1000 - 20 by 1000 - 40, centred with margins of 10 and 20.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected rect relative to the parent's lower-left corner (x, y, w, h)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 450, 475, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10, -20, 100, 50, 10, 930, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 980, 960)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 300, 0, 700, 1000, 300)]
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aminX, float aminY, float amaxX, float amaxY, float pivX, float pivY, float posX, float posY, float sdX, float sdY,
        float ex, float ey, float ew, float eh)
    {
        using var f = new UiFixture();
        var parent = f.Box("Parent", new Vector2(0, 0), Vector2.Zero, new Vector2(1000, 1000));
        var child = f.Box("Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, parent);
        var rt = child.Rect!;
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(pivX, pivY);
        rt.AnchoredPosition = new Vector2(posX, posY);
        rt.SizeDelta = new Vector2(sdX, sdY);

        // LocalRect is measured from the rectangle's own pivot. Adding the pivot's place in the
        // parent and subtracting the parent's minimum gives the distance from its lower left
        // corner.
        var pr = parent.Rect!.LocalRect;
        var local = rt.LocalRect;
        var pivot = rt.PivotInParent(pr);
        Assert.Equal((ew, eh), (local.Width, local.Height));
        // Lower-left corner relative to the parent's lower-left corner.
        Assert.Equal(ex, pivot.X + local.XMin - pr.XMin, 3);
        Assert.Equal(ey, pivot.Y + local.YMin - pr.YMin, 3);
    }

    [Fact]
    public void Canvas_is_the_design_size_and_maps_to_the_letterboxed_viewport()
    {
        // A height of 960 allows a 9:16 viewport 540 wide, and the remaining 460 pixels are split
        // into 230 on each side.
        using var f = new UiFixture(1000, 960);
        var canvas = f.Canvas.GetComponent<Canvas>()!;
        Assert.Equal(new Vector2(540, 960), new Vector2(f.Runtime.Ui.Viewport.Width, f.Runtime.Ui.Viewport.Height));
        Assert.Equal(230, f.Runtime.Ui.Viewport.X);
        var size = f.Runtime.Ui.CanvasSizeOf(canvas);
        Assert.Equal(1080, size.X, 2);
        Assert.Equal(1920, size.Y, 2);

        // A box at the top-left corner of the design lands at the viewport's top-left pixel.
        var box = f.Box("Corner", new Vector2(0, 1), Vector2.Zero, new Vector2(108, 192));
        box.Rect!.Pivot = new Vector2(0, 1);
        f.Runtime.Ui.UpdateLayout();
        var center = f.Runtime.Ui.CenterInPixels(box.Rect);
        // At half scale the box covers 54 by 96 pixels, so its centre is 27 and 48 in from the
        // viewport's corner.
        Assert.Equal(230 + 27, center.X, 2);
        Assert.Equal(48, center.Y, 2);
    }

    [Fact]
    public void Without_a_reference_size_the_canvas_fills_the_output_on_black_at_one_unit_per_pixel()
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() }, 1000, 960);
        var root = new GameObject(host.Runtime, "Canvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        host.Step();

        Assert.Null(host.Runtime.Ui.ReferenceSize);
        Assert.Equal(Color.Black, host.Runtime.Ui.BackgroundColor);
        Assert.Equal(new PixelRect(0, 0, 1000, 960), host.Runtime.Ui.Viewport);
        Assert.Equal(new Vector2(1000, 960), host.Runtime.Ui.CanvasSizeOf(canvas));

        // A reference size set later letterboxes at once, and scalers without a resolution of their own follow it.
        host.Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        Assert.Equal(new PixelRect(230, 0, 540, 960), host.Runtime.Ui.Viewport);
        Assert.Equal(1080, host.Runtime.Ui.CanvasSizeOf(canvas).X, 2);
    }

    [Fact]
    public void Scaler_matches_width_height_or_a_blend()
    {
        var scaler = new CanvasScaler { ReferenceResolution = new Vector2(1080, 1920) };
        var screen = new Vector2(1080, 960);
        scaler.MatchWidthOrHeight = 0;
        Assert.Equal(1f, scaler.ScaleFor(screen), 4);
        scaler.MatchWidthOrHeight = 1;
        Assert.Equal(0.5f, scaler.ScaleFor(screen), 4);
        scaler.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(0.5f), scaler.ScaleFor(screen), 4);
    }

    [Fact]
    public void Scale_and_rotation_apply_about_the_pivot_for_hits()
    {
        using var f = new UiFixture();
        var button = f.Button("Spin", Vector2.Zero, new Vector2(400, 100));
        button.GameObject.Rect!.Rotation = 90;
        f.Runtime.Ui.UpdateLayout();
        // The pivot is at the middle, so this centre stays valid through the later rotation and
        // scale changes.
        var center = f.Runtime.Ui.CenterInPixels(button.GameObject.Rect);
        // Rotated a quarter turn, the 400-wide box now reaches 100 px (200 units) above its centre but only 25 px sideways.
        Assert.Same(button.GameObject, f.Runtime.Ui.HitTest(center + new Vector2(0, -90))?.GameObject);
        Assert.Null(f.Runtime.Ui.HitTest(center + new Vector2(60, 0)));

        button.GameObject.Rect.Rotation = 0;
        // Half of the 200 pixel width reaches 50 pixels to either side, so 60 misses and 45 hits.
        button.GameObject.Rect.LocalScale = new Vector2(0.5f, 1);
        f.Runtime.Ui.UpdateLayout();
        Assert.Null(f.Runtime.Ui.HitTest(center + new Vector2(60, 0)));
        Assert.Same(button.GameObject, f.Runtime.Ui.HitTest(center + new Vector2(45, 0))?.GameObject);
    }

    [Fact]
    public void Layers_draw_windows_above_contents_and_toasts_above_all_whatever_the_root_order()
    {
        using var f = new UiFixture();
        // The toast is created before the window, so it can only be on top because of its layer.
        var toast = UiTestCanvas.Make(f.Runtime, "Toast", CanvasLayer.Toasts);
        var window = UiTestCanvas.Make(f.Runtime, "Window", CanvasLayer.Windows);
        var content = f.Button("Content", Vector2.Zero, new Vector2(1080, 1920));
        var center = new Vector2(270, 480);

        f.Runtime.Ui.UpdateLayout();
        Assert.Equal("Toast", f.Runtime.Ui.HitTest(center)?.GameObject.Name);
        // Hiding the topmost canvas uncovers the next one at the same point.
        toast.SetActive(false);
        f.Runtime.Ui.UpdateLayout();
        Assert.Equal("Window", f.Runtime.Ui.HitTest(center)?.GameObject.Name);
        window.SetActive(false);
        f.Runtime.Ui.UpdateLayout();
        Assert.Same(content.GameObject, f.Runtime.Ui.HitTest(center)?.GameObject);
    }
}
