/*
 * Builds the player's widgets once and exposes them as properties; the page holds no playback
 * state. Button clicks go straight to the PlayerActions callbacks, and pointer moves on the seek
 * bar come out through SeekBar's Scrub event. Row creates the control buttons by name, and the
 * constructor then looks up the ones whose look can change. The texts set here, such as the zero
 * time and the 100% volume, are starting values until other code replaces them.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>The player's screen: the picture over the whole page, a top bar with the way back, a status notice and the controls.</summary>
internal sealed class PlayerPage
{
    /// <summary>
    /// Counted from the top of the panel: times 16–72, seek bar 80–152, first button row 164–260,
    /// second row 268–364, volume text 374–414. A taller part needs the ones below it moved, or
    /// this value raised.
    /// </summary>
    public const float ControlsHeight = 420;

    public PlayerPage(GameObject parent, PlayerActions act)
    {
        Root = ViewerKit.Node(parent, "Player");
        Root.Rect!.Stretch();
        ViewerKit.Fill(Root, Color.Black);

        var picture = ViewerKit.Node(Root, "Picture");
        picture.Rect!.Stretch();
        Picture = picture.AddComponent<Image>();
        Picture.Fill = ImageFill.PreserveAspect;
        Picture.Color = Color.White;
        // The picture covers the whole page, so it is kept from taking pointer events.
        Picture.RaycastTarget = false;

        TopBar = ViewerKit.Node(Root, "TopBar");
        TopBar.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 150));
        ViewerKit.Fill(TopBar, ViewerKit.Bar);
        Back = ViewerKit.Button(TopBar, "BackButton", ViewerTexts.Back, new Vector2(200, 96), primary: false, act.Back, 36);
        Back.GameObject.Rect!.Place(new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(200, 96));
        Title = ViewerKit.Label(TopBar, "Title", string.Empty, 36, ViewerKit.TextOnDark);
        Title.Ellipsis = true;
        Title.GameObject.Rect!.Place(new Vector2(0, 0.5f), new Vector2(260, 0), new Vector2(780, 96));

        StatusBox = ViewerKit.Node(Root, "Status");
        StatusBox.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(900, 200));
        // The box can lie over the picture without catching clicks.
        ViewerKit.Fill(StatusBox, new Color(0, 0, 0, 0.8f), 32).RaycastTarget = false;
        Status = ViewerKit.Label(StatusBox, "Text", string.Empty, 38, ViewerKit.TextOnDark, TextAnchor.MiddleCenter);
        Status.Wrap = true;
        Status.GameObject.Rect!.Stretch(40, 40, 24, 24);

        Controls = ViewerKit.Node(Root, "Controls");
        Controls.Rect!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, ControlsHeight));
        ViewerKit.Fill(Controls, ViewerKit.Bar);

        var times = ViewerKit.Node(Controls, "Times");
        times.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(984, 56));
        Time = ViewerKit.Label(times, "Time", "0:00 / 0:00", 34, ViewerKit.TextOnDark);
        Preview = ViewerKit.Label(times, "Preview", string.Empty, 34, ViewerKit.Primary, TextAnchor.MiddleRight, bold: true);

        var bar = ViewerKit.Node(Controls, "SeekBar");
        bar.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(984, 72));
        // Makes the full 72-high strip respond to the pointer, although the visible track is only
        // 14 high. The SeekBar component added below sits on this same object and receives those
        // events.
        bar.AddComponent<Image>().Invisible = true;
        var track = ViewerKit.Node(bar, "Track");
        // Spans the full width of the bar. SeekBar measures the pointer against the bar while the
        // fill and knob are placed within the track, so the two widths must match for the knob to
        // stay under the pointer.
        track.Rect!.AnchorMin = new Vector2(0, 0.5f);
        track.Rect.AnchorMax = new Vector2(1, 0.5f);
        track.Rect.SizeDelta = new Vector2(0, 14);
        ViewerKit.Fill(track, new Color(1, 1, 1, 0.25f), 7).RaycastTarget = false;
        var fill = ViewerKit.Node(track, "Fill");
        fill.Rect!.AnchorMin = Vector2.Zero;
        // Starts with no width. SeekBar moves the right anchor to the played fraction: 0.25 fills
        // 246 of the 984 units, with no size to recompute.
        fill.Rect.AnchorMax = new Vector2(0, 1);
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        fill.Rect.SizeDelta = Vector2.Zero;
        ViewerKit.Fill(fill, ViewerKit.Primary, 7).RaycastTarget = false;
        var knob = ViewerKit.Node(track, "Knob");
        // Given just a size, because SeekBar sets both horizontal anchors to the current fraction.
        knob.Rect!.SizeDelta = new Vector2(40, 40);
        ViewerKit.Fill(knob, Color.White, 20).RaycastTarget = false;
        Seek = bar.AddComponent<SeekBar>();
        // Attach places both parts at once for the current value, so their sizes and parents are
        // set up first. Until it is called, a new value is stored but moves nothing.
        Seek.Attach(fill.Rect, knob.Rect);

        float y1 = -164;
        // Widths of 900 plus four gaps of 16 make 964, which fits the 1080 panel.
        Row(Controls, y1, 16,
            ("Back5", "−5秒", 170f, false, act.Back5),
            ("PrevFrame", "−1コマ", 170f, false, act.PrevFrame),
            ("PlayPause", ViewerTexts.Play, 220f, true, act.TogglePlay),
            ("NextFrame", "+1コマ", 170f, false, act.NextFrame),
            ("Forward5", "+5秒", 170f, false, act.Forward5));
        // Row returns nothing, so the button is found by the name passed to it. Renaming it there
        // alone would make this lookup fail while the page is being built.
        PlayPause = Controls.FindChild("PlayPause")!.GetComponent<Button>()!;
        // 104 lower is the button height of 96 plus a gap of 8. This row is 780 of buttons plus
        // four gaps of 8, so 812 wide.
        Row(Controls, y1 - 104, 8,
            ("Speed", "速度 1×", 200f, false, act.CycleSpeed),
            ("VolumeDown", "音量−", 130f, false, act.VolumeDown),
            ("VolumeUp", "音量+", 130f, false, act.VolumeUp),
            ("Mute", ViewerTexts.Mute, 150f, false, act.ToggleMute),
            ("FullWindow", ViewerTexts.FullWindow, 170f, false, act.ToggleFull));
        Speed = Controls.FindChild("Speed")!.GetComponent<Button>()!;
        Mute = Controls.FindChild("Mute")!.GetComponent<Button>()!;
        Volume = ViewerKit.Label(Controls, "Volume", "音量 100%", 32, ViewerKit.TextOnDarkSecondary, TextAnchor.MiddleCenter);
        // Measured from the bottom of the panel, unlike the rows above, so a change to
        // ControlsHeight shifts it relative to them.
        Volume.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(600, 40));
    }

    public GameObject Root { get; }
    public Image Picture { get; }
    public GameObject TopBar { get; }
    public Button Back { get; }
    public Label Title { get; }
    public GameObject StatusBox { get; }
    public Label Status { get; }
    public GameObject Controls { get; }
    public Label Time { get; }
    public Label Preview { get; }
    public SeekBar Seek { get; }
    public Button PlayPause { get; }
    public Button Speed { get; }
    public Button Mute { get; }
    public Label Volume { get; }

    /// <summary>Buttons side by side, centred, at <paramref name="y"/> from the top of <paramref name="parent"/>.</summary>
    private static void Row(GameObject parent, float y, float gap, params (string Name, string Text, float Width, bool Primary, Action Click)[] buttons)
    {
        // There is one gap fewer than there are buttons.
        float total = buttons.Sum(b => b.Width) + gap * (buttons.Length - 1);
        // Left edge of the first button relative to the centre. For a total of 964 this is -482,
        // so a first button 170 wide is centred at -397 and the next one starts at -296 with a gap
        // of 16.
        float x = -total / 2;
        foreach (var b in buttons)
        {
            var button = ViewerKit.Button(parent, b.Name, b.Text, new Vector2(b.Width, 96), b.Primary, b.Click, 34);
            button.GameObject.Rect!.Place(new Vector2(0.5f, 1), new Vector2(x + b.Width / 2, y), new Vector2(b.Width, 96));
            // Place pins the pivot to the anchor: shift so x is the left edge.
            x += b.Width + gap;
        }
    }
}
