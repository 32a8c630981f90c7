namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Error numbers sent in "Type=Error" results. An HTTP error status (400 and above) is sent as its own
/// number; the others are these.
/// </summary>
public static class DownloadErrorNo
{
    /// <summary>A failure of no other kind.</summary>
    public const int Unknown = 1000;

    /// <summary>The partial or final file could not be written, moved or checked.</summary>
    public const int FileError = 1001;

    /// <summary>An answer status that a download cannot use (1xx, a 2xx other than 200 and 206, a 304).</summary>
    public const int UnhandledHttpCode = 1002;

    /// <summary>The answer cannot be trusted: no Content-Length, a Content-Range that does not match, or more bytes than declared.</summary>
    public const int HttpDataError = 1004;

    /// <summary>The server kept redirecting beyond the allowed number of hops.</summary>
    public const int TooManyRedirects = 1005;

    /// <summary>The storage has not enough free space for the rest of the file.</summary>
    public const int InsufficientSpace = 1006;

    /// <summary>
    /// A resume was refused: a 412, a partial answer under another entity tag than the partial file's, or a
    /// 416 for a range the server says lies at or past its end although it declared a longer file.
    /// </summary>
    public const int CannotResume = 1008;

    /// <summary>
    /// The connection kept failing (refused, dropped, stalled or cut short) on every retry, with no bytes
    /// gained between the failures.
    /// </summary>
    public const int TooManyRetries = 1010;
}
