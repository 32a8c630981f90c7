using Quelmora.Engine.Core;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>Base of the components of the main content screens; it adds nothing.</summary>
public abstract class MainContentsBase : Component
{
}
