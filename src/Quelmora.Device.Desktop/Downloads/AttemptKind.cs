namespace Quelmora.Device.Desktop.Downloads;

/// <summary>How one HTTP attempt of a transfer ended.</summary>
internal enum AttemptKind
{
    /// <summary>The partial file holds the whole file.</summary>
    Complete,

    /// <summary>A failure that a later attempt may overcome (dropped, stalled, refused, a transient status).</summary>
    Retry,

    /// <summary>A failure that ends the download.</summary>
    Fail,
}
