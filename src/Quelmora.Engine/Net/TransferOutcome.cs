using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Net;

/// <summary>What a finished transfer yielded; written once by the transfer, then only read.</summary>
internal sealed record TransferOutcome(int StatusCode, string? Error, byte[] Body, string Text, PixelImage? Picture)
{
    public static TransferOutcome Failed(string error, int statusCode = 0) => new(statusCode, error, [], string.Empty, null);
}
