/*
 * Shows toasts through the showToast call on a DeviceFixture and checks what appears in the toast
 * layer. Time moves only when a test calls Step or Advance on the fixture's host, so the fade and
 * lifetime checks are sums of those advances and not real waiting. Other tests cover taps, text
 * wrapping and the pill's place on screen, with Rows turning laid-out rectangles into pixel rows
 * for comparison.
 */
using System.Numerics;
using Quelmora.Device.Desktop.Overlay;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Tests.Overlay;

public sealed class ToastTests
{
    private const string Hint = "終了させるには、戻るキーをもう一度押してください。";

    [Fact]
    public void A_toast_fades_in_over_the_window_in_the_toast_layer_and_is_gone_after_about_two_seconds()
    {
        using var f = new DeviceFixture();
        f.Common("showToast", JavaValueKind.Void, Hint);

        var toast = Assert.Single(f.ToastLayer());
        Assert.Equal([Hint], f.ToastLayerTexts());
        var group = toast.GetRequiredComponent<CanvasGroup>();
        // One step is enough to start the fade but not to finish it, so alpha must lie strictly
        // between 0 and 1.
        f.Host.Step();
        Assert.InRange(group.Alpha, 0.01f, 0.99f);

        f.Host.Advance(1.0);
        Assert.Equal(1f, group.Alpha);
        // About 1.8 seconds have now passed since the toast was shown: it is still present but
        // already fading out. The next 0.3 brings the total to about 2.1, by which time the object
        // must be gone from the runtime's roots too, not just invisible.
        f.Host.Advance(0.8);
        Assert.Single(f.ToastLayer());
        Assert.True(group.Alpha < 1f);

        f.Host.Advance(0.3);
        Assert.Empty(f.ToastLayer());
        Assert.DoesNotContain(toast, f.Runtime.Roots);
    }

    [Fact]
    public void A_new_toast_replaces_the_one_on_screen_and_runs_its_own_full_time()
    {
        using var f = new DeviceFixture();
        f.Common("showToast", JavaValueKind.Void, "一つ目");
        f.Host.Advance(1.5);
        f.Common("showToast", JavaValueKind.Void, "二つ目");
        f.Host.Step();
        Assert.Equal(["二つ目"], f.ToastLayerTexts());

        // The first toast was shown 3.2 seconds ago by now and would have ended. The second is
        // only 1.7 old and must still be up, which proves that the replacement does not inherit
        // the old one's remaining time; at 2.1 it is gone.
        f.Host.Advance(1.7);
        Assert.Equal(["二つ目"], f.ToastLayerTexts());
        f.Host.Advance(0.4);
        Assert.Empty(f.ToastLayer());
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_toast_shows_nothing(string? text)
    {
        using var f = new DeviceFixture();
        f.Common("showToast", JavaValueKind.Void, text);
        Assert.Empty(f.ToastLayer());
    }

    [Fact]
    public void A_toast_lets_taps_through_to_the_screen_below()
    {
        using var f = new DeviceFixture();
        int clicks = 0;
        var content = new GameObject(f.Runtime, "Content");
        content.AddComponent<RectTransform>();
        content.AddComponent<Canvas>();
        content.AddComponent<CanvasScaler>();
        var buttonObj = new GameObject(f.Runtime, "Button", content);
        // The button is stretched over its whole parent, so the centre of the pill, tapped below,
        // is also a point on the button. Exactly one click shows that the toast did not take the
        // tap.
        buttonObj.AddComponent<RectTransform>().Stretch();
        buttonObj.AddComponent<Image>();
        buttonObj.AddComponent<Button>().OnClick.Add(() => clicks++);

        f.Common("showToast", JavaValueKind.Void, Hint);
        f.Host.Advance(0.5);
        var driver = new AppDriver(f.Host);
        var at = driver.CenterOf(f.Device.Toasts.Current!.Find("Pill")!);
        driver.TapAt(at.X, at.Y);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toast_stays_through_a_scene_load()
    {
        using var f = new DeviceFixture();
        f.Runtime.Scenes.Register("next", _ => { });
        f.Common("showToast", JavaValueKind.Void, Hint);
        f.Runtime.LoadScene("next");
        f.Host.Step();
        Assert.Equal([Hint], f.ToastLayerTexts());
    }

    [Fact]
    public void A_long_text_wraps_inside_a_pill_narrower_than_the_design_width()
    {
        using var f = new DeviceFixture();
        // Three copies of the hint are too long for one line. The pill must be at least as wide as
        // the wrapped text yet no wider than 1000, and taller than the text.
        string text = string.Concat(Enumerable.Repeat(Hint, 3));
        f.Common("showToast", JavaValueKind.Void, text);
        var pill = f.Device.Toasts.Current!.Find("Pill")!;
        var label = pill.GetComponentInChildren<Label>(includeInactive: true)!;
        f.Host.Step();

        var layout = label.GetLayout();
        Assert.True(layout.Lines.Length >= 2, $"{layout.Lines.Length} lines");
        Assert.InRange(pill.Rect!.SizeDelta.X, layout.Width, 1000);
        Assert.True(pill.Rect.SizeDelta.Y > layout.Height);
        Assert.Equal(new Vector2(0.5f, 0), pill.Rect.AnchorMin);
    }
    /// <summary>
    /// An offset of 220 puts the button at the same height as the toast's usual place, and 60 puts
    /// it lower down, near the bottom edge.
    /// </summary>
    [Theory]
    [InlineData(220)]
    [InlineData(60)]
    public void A_toast_moves_off_the_buttons_of_an_open_window(float buttonBottom)
    {
        using var f = new DeviceFixture();
        f.Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        var window = new GameObject(f.Runtime, "Window");
        window.AddComponent<RectTransform>();
        window.AddComponent<Canvas>().Layer = CanvasLayer.Windows;
        window.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var ok = new GameObject(f.Runtime, "OK", window);
        ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, buttonBottom), new Vector2(600, 144));
        ok.AddComponent<Image>();
        ok.AddComponent<Button>();
        // Lays the window out before the toast is shown, so the button already has its place on
        // screen.
        f.Host.Step();

        f.Common("showToast", JavaValueKind.Void, Hint);
        f.Host.Advance(0.3);

        var pill = f.Runtime.Find(ToastPresenter.ObjectName + "/Pill")!.Rect!;
        var (pillTop, pillBottom) = Rows(pill);
        var (okTop, okBottom) = Rows(ok.Rect!);
        // Clearing the button on either side is accepted, and touching edges count as clear. Rows
        // grow downwards, so a smaller number is higher on the screen.
        Assert.True(pillBottom <= okTop || pillTop >= okBottom, $"the toast ({pillTop}..{pillBottom}) covers the button ({okTop}..{okBottom})");
        Assert.True(pillTop >= 0, "the toast left the screen");
    }

    [Fact]
    public void A_toast_with_no_window_open_stays_in_its_place_near_the_bottom()
    {
        using var f = new DeviceFixture();
        f.Common("showToast", JavaValueKind.Void, Hint);
        f.Host.Advance(0.3);
        // With no button to avoid, the pill keeps its default offset of 220, the same value the
        // overlap test uses for its button.
        Assert.Equal(220, f.Runtime.Find(ToastPresenter.ObjectName + "/Pill")!.Rect!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_scene_load_takes_the_toast_away()
    {
        using var f = new DeviceFixture();
        f.Runtime.Scenes.Register("next", _ => { });
        f.Common("showToast", JavaValueKind.Void, Hint);
        f.Host.Step();
        Assert.Single(f.ToastLayer());

        f.Runtime.LoadScene("next");
        f.Host.Step();
        Assert.Empty(f.ToastLayer());
    }

    /// <summary>
    /// Converts two opposite corners to pixels and sorts their rows, so Top is the smaller number
    /// whichever way the local y axis points. Both rectangles must go through this before they can
    /// be compared, since they belong to different canvases.
    /// </summary>
    private static (float Top, float Bottom) Rows(RectTransform rect)
    {
        var r = rect.LaidOutRect;
        var (_, y0) = rect.LocalToPixel.Apply(r.XMin, r.YMin);
        var (_, y1) = rect.LocalToPixel.Apply(r.XMax, r.YMax);
        return (Math.Min(y0, y1), Math.Max(y0, y1));
    }
}
