namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>One decoded picture: RGBA pixels of the decoding size and its time in the movie.</summary>
internal sealed class VideoFrame(int byteCount)
{
    public byte[] Pixels { get; } = new byte[byteCount];

    /// <summary>Seconds from the movie's start.</summary>
    public double Time { get; set; }
}
