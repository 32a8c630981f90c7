using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame;

/// <summary>Base of the list views and their cells: the view's own layout rectangle, looked up once.</summary>
public abstract class ViewBase : Component
{
    private RectTransform? _layoutRect;

    /// <summary>The layout rectangle of the view's own object; found on first use and kept.</summary>
    public RectTransform? layoutRect => _layoutRect ??= GetComponent<RectTransform>();
}
