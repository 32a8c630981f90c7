using System.Text;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Account.Store;

namespace Quelmora.Testing.Fuzz;

/// <summary>
/// Feeds mutated copies of valid outside input to the readers that take it: the user data file (header,
/// decryption and record decoding), the record's plain body sealed as a valid file, and the news list reply.
/// Each reader must answer every input without an exception, within a bound of bytes allocated per input.
/// Shared by the test suite (a short run) and the benchmark command (a long one).
/// </summary>
public static class OutsideInputFuzzer
{
    public const string UserDataFile = "user.dat file";
    public const string UserDataBody = "user.dat body";
    public const string NewsReply = "news reply";

    public static readonly IReadOnlyList<string> Targets = [UserDataFile, UserDataBody, NewsReply];

    // The valid file is ~400 bytes, its decode well under this; a mutated length must never make the reader allocate what it claims.
    private const long UserDataBound = 64 * 1024;

    // The reply parser keeps a document of the text (about its UTF-8 size) and the entries' strings.
    private const long NewsFixedBound = 64 * 1024;
    private const long NewsBoundPerChar = 16;

    private static readonly byte[] DeviceId = Encoding.ASCII.GetBytes("fuzz-device-0001");

    public static FuzzTally Run(string target, int inputs, int seed) => target switch
    {
        UserDataFile => RunUserDataFile(inputs, seed),
        UserDataBody => RunUserDataBody(inputs, seed),
        NewsReply => RunNewsReply(inputs, seed),
        _ => throw new ArgumentOutOfRangeException(nameof(target), target, "Not a fuzz target."),
    };

    private static FuzzTally RunUserDataFile(int inputs, int seed)
    {
        var filter = NewFilter();
        var valid = UserData.BuildFile(filter, NewHeader(), SaveDataNrbf.Serialize(ValidRecord()), DeviceId);
        var tally = new FuzzTally(UserDataFile, UserDataBound);
        var mutator = new Mutator(seed);
        for (int i = 0; i < inputs; i++)
        {
            var file = mutator.Mutate(valid);
            Measure(tally, () => UserData.TryParseFile(filter, file, DeviceId, out _, out _), () => Convert.ToBase64String(file));
        }
        return tally;
    }

    private static FuzzTally RunUserDataBody(int inputs, int seed)
    {
        var filter = NewFilter();
        var header = NewHeader();
        var valid = SaveDataNrbf.Serialize(ValidRecord());
        var tally = new FuzzTally(UserDataBody, UserDataBound);
        var mutator = new Mutator(seed);
        for (int i = 0; i < inputs; i++)
        {
            var body = mutator.Mutate(valid);
            var file = UserData.BuildFile(filter, header, body, DeviceId);
            Measure(tally, () => UserData.TryParseFile(filter, file, DeviceId, out _, out _), () => Convert.ToBase64String(body));
        }
        return tally;
    }

    private static FuzzTally RunNewsReply(int inputs, int seed)
    {
        var tally = new FuzzTally(NewsReply, NewsFixedBound, $"{NewsFixedBound} + {NewsBoundPerChar} per character bytes");
        var mutator = new Mutator(seed);
        for (int i = 0; i < inputs; i++)
        {
            var reply = mutator.Mutate(ValidReply);
            // The document of a longer reply is larger; the bound grows with the text and only with it.
            var bounded = new FuzzTally(NewsReply, NewsFixedBound + (NewsBoundPerChar * reply.Length));
            Measure(bounded, () => InformationWindow.ReadReply(reply, out _), () => Convert.ToBase64String(Encoding.Unicode.GetBytes(reply)));
            tally.Merge(bounded);
        }
        return tally;
    }

    private static void Measure(FuzzTally tally, Action read, Func<string> input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? escaped = null;
        try
        {
            read();
        }
        catch (Exception e)
        {
            // What the harness looks for: counted with its input, the run goes on.
            escaped = e;
        }
        tally.Count(GC.GetAllocatedBytesForCurrentThread() - before, escaped, input);
    }

    private static DataFilter NewFilter()
    {
        var filter = new DataFilter(new DataFilterKeys());
        filter.SetSeed(0, DeviceId, null, UserData.KeySizeByte, 512);
        return filter;
    }

    private static UserData.Header NewHeader() =>
        new(Encoding.ASCII.GetBytes(UserData.App4Char), 1, DataFilter.CreateRandomBytes(16), DataFilter.CreateRandomBytes(16));

    private static UserData.SaveData ValidRecord() => new()
    {
        deviceID = "fuzz-device-0001",
        agreeTermsAndConditions = true,
        flagBits = 5,
        ravikCardInfos =
        [
            new UserData.RavikCardInfo("ソラ・ミナト", 1001, "AKEY-0001-SORA"),
            new UserData.RavikCardInfo("黒鉄の騎士", 20002, "AKEY-0002-KUROGANE"),
            new UserData.RavikCardInfo("ソラ・ミナト", 30003, "AKEY-0001-SORA"),
        ],
        currentRavikArrayNo = 1,
    };

    private const string ValidReply =
        "{\"status\":\"OK\",\"news\":["
        + "{\"type\":0,\"start\":\"2021/03/04 20:00:00.0\",\"end\":\"2031/03/04 20:00:00.0\",\"title\":\"アプリの提供を開始しました\",\"link\":\"https://localhost:8443/news/1.html\"},"
        + "{\"type\":1,\"start\":\"2021/03/05 20:00:00.0\",\"end\":\"2031/03/04 20:00:00.0\",\"title\":\"店内大会の\\u30a8ントリー受付中\",\"link\":null},"
        + "{\"type\":2,\"start\":\"0001/01/01 00:00:00.0\",\"end\":\"2031/03/04 20:00:00.0\",\"title\":12,\"link\":\"https://localhost:8443/news/3.html\"}]}";
}
