using Quelmora.Engine.Core;

namespace Quelmora.Library.Frame;

/// <summary>Base of the long-lived managers that live under the manager root for the whole run.</summary>
public abstract class ManagerBase : Component
{
}
