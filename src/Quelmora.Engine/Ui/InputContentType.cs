namespace Quelmora.Engine.Ui;

public enum InputContentType
{
    Standard,
    /// <summary>Shown masked; never copied to the clipboard.</summary>
    Password,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}
