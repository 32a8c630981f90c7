/*
 * Checks that embedded resources open by slash-separated names, running each test once against
 * this test assembly as built and once against a WindowsBuiltAssembly that lists the same
 * resources with backslashes.
 */
using System.Reflection;
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

public sealed class EmbeddedResourcesTests
{
    private static readonly Assembly Self = typeof(EmbeddedResourcesTests).Assembly;

    public static TheoryData<string> Builds => ["here", "windows"];

    private static Assembly Built(string build) => build == "windows" ? new WindowsBuiltAssembly(Self) : Self;

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_resource_opens_by_its_slash_name_whichever_separator_the_build_used(string build)
    {
        var assembly = Built(build);

        // For "windows" the wrapper returns null to a name containing '/', so this passes only if
        // Open finds the stored backslash name for the slash name it is given.
        using var stream = EmbeddedResources.Open(assembly, "fixtures/plain.txt");
        using var reader = new StreamReader(stream);

        Assert.Equal("built here", reader.ReadToEnd().Trim());
        Assert.Contains("fixtures/plain.txt", EmbeddedResources.Names(assembly));
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_missing_resource_is_null_or_an_error_naming_it(string build)
    {
        var assembly = Built(build);

        Assert.Null(EmbeddedResources.TryOpen(assembly, "fixtures/absent.txt"));
        var error = Assert.Throws<InvalidOperationException>(() => EmbeddedResources.Open(assembly, "fixtures/absent.txt"));
        Assert.Contains("fixtures/absent.txt", error.Message, StringComparison.Ordinal);
    }
}
