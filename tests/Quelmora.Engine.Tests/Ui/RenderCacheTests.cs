using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class RenderCacheTests
{
    // A 400×300 panel of twelve rounded tiles with captions, kept as a picture, on a backend that draws into textures.
    private static (UiFixture Fixture, RenderCache Cache, GameObject Panel) Panel()
    {
        var f = new UiFixture();
        f.Runtime.Ui.DrawsToTextures = true;
        var panel = f.Box("Panel", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(400, 300));
        panel.AddComponent<Image>().CornerRadius = 24;
        var cache = panel.AddComponent<RenderCache>();
        for (int i = 0; i < 12; i++)
        {
            var tile = f.Box("Tile" + i, new Vector2(0, 1), new Vector2(20 + (i % 4 * 95), -20 - (i / 4 * 90)), new Vector2(80, 80), panel);
            tile.Rect!.Pivot = new Vector2(0, 1);
            var image = tile.AddComponent<Image>();
            image.CornerRadius = 16;
            image.Color = Color.FromHex("#4f8fe0");
            var caption = f.Box("Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 30), tile);
            caption.AddComponent<Label>().Text = "t" + i;
        }
        return (f, cache, panel);
    }

    private static DrawList Frame(UiFixture f)
    {
        f.Host.Step();
        var list = new DrawList();
        f.Runtime.Ui.Draw(list);
        return list;
    }

    private static int Triangles(DrawList list) => list.Indices.Length / 3;

    [Fact]
    public void A_kept_subtree_is_drawn_once_into_its_picture_then_as_one_quad()
    {
        var (f, cache, _) = Panel();
        using (f)
        {
            var first = Frame(f);
            Assert.Equal(2, Triangles(first));
            var pass = Assert.Single(first.Passes);
            Assert.True(Triangles(pass.Content) > 100, $"{Triangles(pass.Content)} triangles in the picture");
            Assert.Same(pass.Target, first.Batches[0].Texture);
            // The picture covers the panel's 200×150 pixels and a margin for smoothed edges.
            Assert.Equal((204, 154), (pass.Target.Width, pass.Target.Height));

            var second = Frame(f);
            Assert.Equal(2, Triangles(second));
            Assert.Empty(second.Passes);
            Assert.Same(pass.Target, second.Batches[0].Texture);
            Assert.Equal(1, cache.RenderCount);
        }
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "a tile's colour", true },
        { "a tile moved", true },
        { "a tile hidden", true },
        { "a caption's text", true },
        { "the panel moved by whole pixels", false },
        { "the panel's opacity", false },
        { "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_picture_is_drawn_again_exactly_when_what_it_shows_changes(string change, bool redrawn)
    {
        var (f, cache, panel) = Panel();
        using (f)
        {
            Frame(f);
            var tile = f.Runtime.Find("Canvas/Panel/Tile5")!;
            switch (change)
            {
                case "a tile's colour":
                    tile.GetRequiredComponent<Image>().Color = Color.FromHex("#ff0000");
                    break;
                case "a tile moved":
                    tile.Rect!.AnchoredPosition += new Vector2(10, 0);
                    break;
                case "a tile hidden":
                    tile.SetActive(false);
                    break;
                case "a caption's text":
                    tile.Find("Caption")!.GetRequiredComponent<Label>().Text = "changed";
                    break;
                case "the panel moved by whole pixels":
                    // Two canvas units are one pixel at this scale.
                    panel.Rect!.AnchoredPosition += new Vector2(40, -20);
                    break;
                case "the panel's opacity":
                    panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
                    break;
            }

            var list = Frame(f);
            Assert.Equal(redrawn ? 2 : 1, cache.RenderCount);
            Assert.Equal(redrawn ? 1 : 0, list.Passes.Count);
            Assert.Equal(2, Triangles(list));
        }
    }

    [Fact]
    public void The_panel_opacity_goes_on_the_quad_as_premultiplied_colour()
    {
        var (f, _, panel) = Panel();
        using (f)
        {
            panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
            var list = Frame(f);

            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), list.Vertices[0].Color);
            // Inside, the tiles are drawn at full opacity.
            Assert.All(list.Passes[0].Content.Vertices.ToArray(), v => Assert.True(v.Color.A is 0 or 1, $"alpha {v.Color.A}"));
        }
    }

    [Fact]
    public void A_resized_window_gets_a_picture_of_the_new_size()
    {
        var (f, cache, _) = Panel();
        using (f)
        {
            var before = Assert.Single(Frame(f).Passes).Target;
            ((HeadlessBackend)f.Host.Backend).OutputSize = (1080, 1920);
            f.Host.Injector!.Inject(new InputEvent(InputEventKind.Resized));

            var after = Assert.Single(Frame(f).Passes).Target;
            Assert.Equal((404, 304), (after.Width, after.Height));
            Assert.True(before.IsDisposed);
            Assert.Equal(2, cache.RenderCount);
        }
    }

    [Fact]
    public void A_lost_or_forgotten_picture_is_drawn_again()
    {
        var (f, cache, _) = Panel();
        using (f)
        {
            Assert.Single(Frame(f).Passes).Target.Dispose();
            Assert.Single(Frame(f).Passes);

            cache.Invalidate();
            Assert.Single(Frame(f).Passes);
            Assert.Equal(3, cache.RenderCount);
        }
    }

    [Fact]
    public void Without_a_backend_that_draws_into_textures_the_subtree_is_drawn_as_it_is()
    {
        var (f, cache, _) = Panel();
        using (f)
        {
            f.Runtime.Ui.DrawsToTextures = false;
            var list = Frame(f);

            Assert.Empty(list.Passes);
            Assert.True(Triangles(list) > 100);
            Assert.Equal(0, cache.RenderCount);
        }
    }

    [Fact]
    public void A_picture_inside_a_picture_is_drawn_first_and_placed_in_the_outer_one()
    {
        var (f, _, panel) = Panel();
        using (f)
        {
            var inner = panel.Find("Tile0")!.AddComponent<RenderCache>();
            var list = Frame(f);

            Assert.Equal(2, list.Passes.Count);
            Assert.Equal(1, inner.RenderCount);
            // The outer picture draws the inner one as a quad at its place inside the panel.
            Assert.Contains(list.Passes[1].Content.Batches, b => ReferenceEquals(b.Texture, list.Passes[0].Target));
            Assert.Empty(Frame(f).Passes);
        }
    }

    [Fact]
    public void A_kept_subtree_wholly_off_screen_draws_nothing()
    {
        var (f, cache, panel) = Panel();
        using (f)
        {
            panel.Rect!.AnchoredPosition = new Vector2(2000, 0);
            var list = Frame(f);

            Assert.Empty(list.Passes);
            Assert.Equal(0, Triangles(list));
            Assert.Equal(0, cache.RenderCount);
        }
    }
}
