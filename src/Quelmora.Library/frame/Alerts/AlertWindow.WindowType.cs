namespace Quelmora.Library.Frame.Alerts;

public sealed partial class AlertWindow
{
    /// <summary>The six looks; the value indexes <see cref="TemplateNames"/>.</summary>
    public enum WindowType
    {
        Normal_Btn0 = 0,
        Normal_Btn1 = 1,
        Normal_Btn2 = 2,
        Warning_Btn0 = 3,
        Warning_Btn1 = 4,
        Warning_Btn2 = 5,
    }
}
