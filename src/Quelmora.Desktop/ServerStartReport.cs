namespace Quelmora.Desktop;

/// <summary>The message for bundled servers that could not start.</summary>
internal static class ServerStartReport
{
    public const string Japanese = "内蔵サーバーを起動できませんでした。--bundled-servers=false で外部のサーバーを使えます。";

    public static void Write(TextWriter errors, Exception ex)
    {
        // A port the user set is taken: its own line says which and what to do.
        if (ex is ConfiguredPortTakenException)
        {
            errors.WriteLine(ex.Message);
            return;
        }
        errors.WriteLine(Japanese);
        errors.WriteLine("The bundled servers could not start: " + ex.Message);
    }
}
