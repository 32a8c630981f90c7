using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>Clips drawing and pointer hits of the children to this object's rectangle (scroll viewports).</summary>
public sealed class RectMask : Component
{
}
