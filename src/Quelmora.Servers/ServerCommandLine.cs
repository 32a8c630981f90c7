using System.Globalization;

namespace Quelmora.Servers;

/// <summary>
/// The command line of the servers run alone: --seed PATH, --data-folder PATH, --store-host H, --store-port N,
/// --member-host H, --member-port N, --control, --no-ffmpeg, --write-default-seed PATH, --help.
/// </summary>
internal sealed record ServerCommandLine(ServerOptions Options, string? WriteDefaultSeedTo, bool ShowHelp, string? Error)
{
    public static readonly string Usage = string.Create(CultureInfo.InvariantCulture, $"""
        Usage: dotnet run --project src/Quelmora.Servers -- [options]
          --seed PATH                serve this seed file (default: the built-in demo seed)
          --data-folder PATH         keep the certificate and generated movies here
          --store-host HOST          in-store server host (loopback only; default 127.0.0.1)
          --store-port N             in-store server port (default {ServerPorts.Store}; 0 = any free port)
          --member-host HOST         member site host (loopback only; default localhost)
          --member-port N            member site port (default {ServerPorts.Member}; 0 = any free port)
          --control                  enable the test control surface /_control/
          --no-ffmpeg                serve sized sample bytes instead of real movies
          --write-default-seed PATH  write the built-in seed to PATH and exit
        """);

    public static ServerCommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new ServerOptions { LogToConsole = true };
        string? writeSeed = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = null;
            int eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = a[(eq + 1)..];
                a = a[..eq];
            }

            string? Next()
            {
                if (value is not null)
                {
                    return value;
                }

                return i + 1 < args.Count ? args[++i] : null;
            }

            switch (a)
            {
                case "--help" or "-h":
                    return new(options, null, true, null);
                case "--control":
                    options = options with { EnableControl = true };
                    break;
                case "--no-ffmpeg":
                    options = options with { UseFfmpeg = false };
                    break;
                case "--seed" or "--data-folder" or "--store-host" or "--member-host" or "--write-default-seed":
                    if (Next() is not string text || text.Length == 0)
                    {
                        return Fail(options, $"{a} needs a value");
                    }

                    options = a switch
                    {
                        "--seed" => options with { SeedFile = text },
                        "--data-folder" => options with { DataFolder = text },
                        "--store-host" => options with { StoreHost = text },
                        "--member-host" => options with { MemberHost = text },
                        _ => options,
                    };
                    writeSeed = a == "--write-default-seed" ? text : writeSeed;
                    break;
                case "--store-port" or "--member-port":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                    {
                        return Fail(options, $"{a} needs a port from 0 to 65535");
                    }

                    options = a == "--store-port" ? options with { StorePort = port } : options with { MemberPort = port };
                    break;
                default:
                    return Fail(options, $"unknown option {a}");
            }
        }

        return new(options, writeSeed, false, null);
    }

    private static ServerCommandLine Fail(ServerOptions options, string error) => new(options, null, false, error);
}
