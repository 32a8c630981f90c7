namespace Quelmora.Device.Desktop.Common;

/// <summary>A program by name (looked up on the PATH) and its arguments, each passed as one argument, never through a shell.</summary>
public sealed record LaunchCommand(string Program, IReadOnlyList<string> Arguments)
{
    /// <summary>A command from its program and arguments.</summary>
    public LaunchCommand(string program, params string[] arguments)
        : this(program, (IReadOnlyList<string>)arguments)
    {
    }

    /// <summary>The command as "program arg1 arg2", for logs and tests.</summary>
    public override string ToString() => Arguments.Count == 0 ? Program : Program + " " + string.Join(' ', Arguments);
}
