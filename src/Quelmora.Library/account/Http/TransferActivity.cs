using Quelmora.Engine.Net;

namespace Quelmora.Library.Account.Http;

/// <summary>
/// A transfer's progress as the inactivity time-out sees it: the two fractions and the byte counts, so that a
/// single byte of a long or unsized reply also counts as activity.
/// </summary>
internal readonly record struct TransferActivity(float Upload, float Download, long Sent, long Received)
{
    public static TransferActivity Of(HttpTransfer www) => new(www.UploadProgress, www.DownloadProgress, www.BytesSent, www.BytesReceived);
}
