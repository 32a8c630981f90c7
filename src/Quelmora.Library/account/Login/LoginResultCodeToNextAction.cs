using Quelmora.Library.Frame.Navigation;

namespace Quelmora.Library.Account.Login;

/// <summary>What a login result code means: whether the member ID and password are good, where the screen goes next.</summary>
/// <param name="hasUsableTarvoID">The reply means that the member ID and password may be used.</param>
/// <param name="nextState">The state the login screen goes to.</param>
/// <param name="nextMainContentsID">The content to show; <see cref="MainContentsID.NONE"/> when the row does not navigate.</param>
public readonly record struct LoginResultCodeToNextAction(bool hasUsableTarvoID, TarvoIDLogin.State nextState, MainContentsID nextMainContentsID);
