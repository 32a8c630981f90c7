namespace Quelmora.Device.Desktop.Downloads;

/// <summary>How a transfer ended when it was not cancelled: in place, or failed with an error number.</summary>
internal readonly record struct TransferOutcome(bool Succeeded, int ErrorNo)
{
    public static TransferOutcome Success => new(true, 0);

    public static TransferOutcome Failure(int errorNo) => new(false, errorNo);
}
