using System.Text;

namespace Quelmora.Library.Tests.Account.Login;

/// <summary>One answer of <see cref="MemberSiteStub"/>: status and body bytes; a held answer waits for the release.</summary>
public sealed record StubReply(int Status, byte[] Body, bool Held = false)
{
    public static StubReply Json(string text) => new(200, Encoding.UTF8.GetBytes(text));

    /// <summary>Sent only when the test releases it (or never: a time-out).</summary>
    public static StubReply Hold(string text) => new(200, Encoding.UTF8.GetBytes(text), Held: true);

    public override string ToString() => $"{Status}: {(Body.Length > 80 ? Body.Length + " bytes" : Encoding.UTF8.GetString(Body))}";
}
