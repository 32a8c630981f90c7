using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Ui;
using static Quelmora.Library.Movies.Confirm.MovieWindowParts;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>Builds the cancel window: the question whether to stop the running download, No and Yes.</summary>
public static class MovieCancelView
{
    public const string ObjectName = "MovieCancel";
    public const string Title = "ダウンロードの中止";
    public const string Question = "リプレイ動画のダウンロードを\n中止しますか？";

    /// <summary>Builds the hidden window over <paramref name="parent"/> (the list screen's content).</summary>
    public static MovieCancel Build(GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var (window, panel) = Window(parent, ObjectName, 168 + 136 + 40 + ButtonHeight + Padding);
        var cancel = window.AddComponent<MovieCancel>();
        Heading(panel, Title);
        var text = Text(panel, "QuestionText", Padding, 160, new Vector2(InnerWidth, 136), Theme.BodySize, Theme.TextOnLight,
            TextAnchor.MiddleCenter, wrap: true);
        text.Text = Question;
        var (no, yes) = NoYes(panel, "いいえ", "中止する");
        cancel.Bind(buttonYes: yes, buttonNo: no);
        return cancel;
    }
}
