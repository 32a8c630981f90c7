using Quelmora.Engine.Net;

namespace Quelmora.Library.Account.Http;

/// <summary>
/// The member site's certificate, trusted beside the system's trust store when the setting "member-cert-pin"
/// names its public key. The run's HTTP service is built with these options before the scenes are composed.
/// </summary>
public static class MemberCertificatePin
{
    public const string SettingKey = "member-cert-pin";

    /// <summary>
    /// HTTP options that trust the pinned key of <paramref name="settings"/>; a missing or malformed pin trusts
    /// nothing beyond the system's trust store.
    /// </summary>
    public static HttpServiceOptions HttpOptions(IReadOnlyDictionary<string, string> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new HttpServiceOptions
        {
            TrustedPublicKey = settings.TryGetValue(SettingKey, out var text) && PublicKeyPin.TryParse(text, out var pin) ? pin : null,
        };
    }
}
