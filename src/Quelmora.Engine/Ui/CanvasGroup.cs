using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>Opacity and interactivity for a whole subtree (fades, disabled panels).</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
