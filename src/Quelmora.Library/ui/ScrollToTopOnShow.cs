using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>Starts the scroll view on its object at the top each time it is shown.</summary>
public sealed class ScrollToTopOnShow : Component
{
    protected override void OnEnabled() => GameObject.GetComponent<ScrollRect>()?.ScrollToTop();
}
