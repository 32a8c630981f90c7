/*
 * Open sets Wait; the button handlers then set OK or Cancel for GetState.
 */
namespace Quelmora.Library.Frame.Alerts;

public sealed partial class AlertWindow
{
    /// <summary>A window's answer.</summary>
    public enum State
    {
        None = 0,
        Wait = 1,
        OK = 2,
        Cancel = 3,
    }
}
