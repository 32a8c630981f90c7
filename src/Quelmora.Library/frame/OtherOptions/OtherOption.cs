using Quelmora.Library.Frame.Navigation;

namespace Quelmora.Library.Frame.OtherOptions;

/// <summary>The other options page; its buttons are bound to the navigation, it has no behaviour of its own.</summary>
public sealed class OtherOption : MainContentsBase
{
}
