namespace Quelmora.Testing;

/// <summary>Marks the shared test-support assembly; its helpers live in the folders beside this file.</summary>
public static class TestingAssembly
{
    /// <summary>The assembly's name, for messages that point at a helper.</summary>
    public const string Name = "Quelmora.Testing";
}
