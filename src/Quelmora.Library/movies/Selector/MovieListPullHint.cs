using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Selector;

/// <summary>
/// The hint uncovered above the list while it is pulled down: it fades in with the pull and says, once the pull is
/// far enough, that holding it there reloads the list.
/// </summary>
internal sealed class MovieListPullHint : Component
{
    public const string PullText = "下に引いたまま待つと更新します";
    public const string HoldText = "そのまま待つと更新します";

    private RectTransform _content = null!;
    private CanvasGroup _group = null!;
    private Label _text = null!;
    private bool _bound;

    public void Bind(RectTransform content, CanvasGroup group, Label text)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(text);
        _content = content;
        _group = group;
        _text = text;
        _bound = true;
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _group.Alpha = 0;
    }

    protected override void OnTick(float deltaTime)
    {
        float pulled = -_content.AnchoredPosition.Y;
        float alpha = Math.Clamp((pulled - 24) / 120, 0, 1);
        if (_group.Alpha != alpha)
            _group.Alpha = alpha;
        string text = pulled > MovieSelector.ReloadTrigerPullScrollPageY ? HoldText : PullText;
        if (_text.Text != text)
            _text.Text = text;
    }
}
