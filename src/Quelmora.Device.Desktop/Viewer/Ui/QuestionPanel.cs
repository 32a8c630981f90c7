/*
 * Asks one yes-or-no question at a time over the rest of the viewer. Ask stores the action for Yes
 * and shows the panel; No hides it and drops the action, while Yes hides it and then runs the
 * action. The panel is reused, so Root's active flag doubles as the open state.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>The viewer's question alert: a dimmed backdrop that takes every click and a card with No (left) and Yes (right).</summary>
internal sealed class QuestionPanel
{
    private readonly Label _message;
    /// <summary>
    /// The action waiting for an answer; Hide clears it.
    /// </summary>
    private Action? _yes;

    public QuestionPanel(GameObject parent)
    {
        Root = ViewerKit.Node(parent, "Question");
        Root.Rect!.Stretch();
        ViewerKit.Fill(Root, ViewerKit.Shade);
        var card = ViewerKit.Node(Root, "Window");
        card.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(864, 560));
        var bg = ViewerKit.Fill(card, ViewerKit.Surface, 32);
        bg.BorderColor = ViewerKit.Warning;
        bg.BorderWidth = 4;
        _message = ViewerKit.Label(card, "Message", string.Empty, 40, ViewerKit.TextOnLight, TextAnchor.MiddleCenter);
        _message.Wrap = true;
        // The bottom inset of 200 clears the buttons, which reach up to 48 + 128 = 176.
        _message.GameObject.Rect!.Stretch(48, 48, 48, 200);
        var no = ViewerKit.Button(card, "No", ViewerTexts.No, new Vector2(360, 128), primary: false, Hide);
        no.GameObject.Rect!.Place(new Vector2(0, 0), new Vector2(48, 48), new Vector2(360, 128));
        var yes = ViewerKit.Button(card, "Yes", ViewerTexts.Yes, new Vector2(360, 128), primary: true, Confirm);
        yes.GameObject.Rect!.Place(new Vector2(1, 0), new Vector2(-48, 48), new Vector2(360, 128));
        // Hidden until the first Ask.
        Root.SetActive(false);
    }

    public GameObject Root { get; }

    public bool IsOpen => Root.ActiveSelf;

    /// <summary>
    /// Asking while a question is open replaces its text and action; the earlier action is not run.
    /// </summary>
    public void Ask(string message, Action yes)
    {
        _message.Text = message;
        _yes = yes;
        Root.SetActive(true);
    }

    public void Hide()
    {
        _yes = null;
        Root.SetActive(false);
    }

    private void Confirm()
    {
        // Taken before Hide, which clears the field. Hiding first also lets the action ask a
        // follow-up question without having it closed again.
        var yes = _yes;
        Hide();
        yes?.Invoke();
    }
}
