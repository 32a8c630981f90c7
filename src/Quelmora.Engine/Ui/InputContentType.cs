namespace Quelmora.Engine.Ui;

/// <summary>Which characters a field keeps and how it shows them.</summary>
public enum InputContentType
{
    Standard,
    /// <summary>Shown masked unless the field reveals it; never copied or cut while masked.</summary>
    Password,
    /// <summary>ASCII letters and digits only; full-width forms are taken as their ASCII letters and digits.</summary>
    Alphanumeric,
    /// <summary>Like <see cref="Alphanumeric"/>, upper-cased: codes printed on cards, pasted with spaces or hyphens or typed in lower case.</summary>
    AccessCode,
}
