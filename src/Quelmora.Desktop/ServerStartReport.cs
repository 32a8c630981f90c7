namespace Quelmora.Desktop;

/// <summary>The message for bundled servers that could not start.</summary>
internal static class ServerStartReport
{
    public const string Japanese = "内蔵サーバーを起動できませんでした。--bundled-servers=false で外部のサーバーを使えます。";

    public static void Write(TextWriter errors, Exception ex)
    {
        errors.WriteLine(Japanese);
        errors.WriteLine("The bundled servers could not start: " + ex.Message);
    }
}
