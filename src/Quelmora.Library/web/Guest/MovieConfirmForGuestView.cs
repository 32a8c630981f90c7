/*
 * Assembles the window that asks a guest about the sample movies from the shared MovieWindowParts
 * and returns its MovieConfirmForGuest, which handles the answers.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Web.Guest;

/// <summary>Builds the guest's sample question: the heading, the question, No and Yes.</summary>
public static class MovieConfirmForGuestView
{
    public const string ObjectName = "MovieConfirmForGuest";
    public const string Title = "サンプル動画";
    public const string Question = "Quelmora LIBRARYで作成できる動画の\nサンプルを見ますか？";

    /// <summary>Builds the hidden window over <paramref name="parent"/> (the list screen's page).</summary>
    public static MovieConfirmForGuest Build(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        const float padding = MovieWindowParts.Padding;
        // The 136 is the height of the question box placed below, so change both together.
        var (window, panel) = MovieWindowParts.Window(parent, ObjectName, 168 + 136 + 40 + MovieWindowParts.ButtonHeight + padding);
        var confirm = window.AddComponent<MovieConfirmForGuest>();
        MovieWindowParts.Heading(panel, Title);
        MovieWindowParts.Text(panel, "QuestionText", padding, 160, new Vector2(MovieWindowParts.InnerWidth, 136), Theme.BodySize,
            Theme.TextOnLight, TextAnchor.MiddleCenter, wrap: true).Text = Question;
        var (no, yes) = MovieWindowParts.NoYes(panel, "いいえ", "見る");
        // NoYes returns No first while Bind takes Yes first, and both are Buttons, so the named
        // arguments keep a swap from compiling unnoticed. Bind has to run before the component's
        // OnCreated, which requires the binding and then hooks up the clicks.
        confirm.Bind(buttonYes: yes, buttonNo: no);
        return confirm;
    }
}
