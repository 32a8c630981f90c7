using System.Text.Encodings.Web;
using System.Text.Json;
using Quelmora.Servers.Member;

namespace Quelmora.Servers.Seed;

/// <summary>Reads, checks and writes seed files.</summary>
public static class SeedLoader
{
    private const string DefaultResource = "Quelmora.Servers.Seed.DefaultSeed.json";

    /// <summary>The embedded demo data set.</summary>
    public static ServerSeed LoadDefault()
    {
        using var stream = typeof(SeedLoader).Assembly.GetManifestResourceStream(DefaultResource)
            ?? throw new InvalidOperationException("The default seed is not embedded.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "the default seed");
    }

    /// <summary>Reads and checks a seed file.</summary>
    public static ServerSeed LoadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Reads and checks a seed text; throws <see cref="InvalidDataException"/> naming every problem.</summary>
    public static ServerSeed Parse(string json, string sourceName = "the seed")
    {
        ArgumentNullException.ThrowIfNull(json);
        ServerSeed? seed;
        try
        {
            seed = JsonSerializer.Deserialize(json, SeedJsonContext.Default.ServerSeed);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName} is not a readable seed: {e.Message}", e);
        }

        if (seed is null)
        {
            throw new InvalidDataException($"{sourceName} is empty.");
        }

        Check(seed, sourceName);
        return seed;
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when the seed breaks a rule.</summary>
    public static void Check(ServerSeed seed, string sourceName = "the seed")
    {
        var problems = SeedValidator.Validate(seed);
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{sourceName} is not valid:\n- " + string.Join("\n- ", problems));
        }
    }

    /// <summary>The seed as seed-file text (UTF-8 without escapes for Japanese).</summary>
    public static string ToJson(ServerSeed seed)
    {
        var options = new JsonSerializerOptions(SeedJsonContext.Default.Options) { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return JsonSerializer.Serialize(seed, new SeedJsonContext(options).ServerSeed);
    }
}
