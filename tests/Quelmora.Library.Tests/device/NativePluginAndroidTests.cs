/*
 * Pins down how NativePlugin_Android turns plug-in operations into Java calls, using a
 * RecordingBridge that logs calls, gives scripted answers and counts live handles. Two tables
 * drive the simple cases: Forwarded pairs an operation with the one call it must make, DoNothing
 * holds those that make none, and a theory runs once per key. Started hands out a started plug-in
 * with an emptied call log, so a test sees only its own calls, while tests of the start itself
 * build the plug-in directly. The rest covers handle release, path building and the writing of a
 * download listing back into movie records.
 */
using System.Reflection;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Library.Movies;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Device;

public sealed class NativePluginAndroidTests
{
    /// <summary>
    /// These names are compared as text with the class names the bridge was asked for, so a Java
    /// class that moves or is renamed has to be changed here too.
    /// </summary>
    private const string Common = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";
    private const string Downloader = "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader";
    private const string Notification = "com.tarvo.lum.kv4.quelmoralibrary_plugin.notification.LocalNotification";
    private const string Activity = "com.tarvo.lum.kv4.quelmoralibrary_plugin.QuelmoraLibraryAppActivity";

    private const JavaCallKind Static = JavaCallKind.Static;
    private const JavaCallKind Instance = JavaCallKind.Instance;

    /// <summary>
    /// The key is what the theory receives, so a case is a plain string and the delegate is looked
    /// up inside the test. Expected arguments also show what is not passed on or is added:
    /// DownloadMovie's completion text is left out, and GetRunOption supplies the key startinfo
    /// itself. GotoMovieViewer is tabled with an empty path because a real path makes two calls and
    /// has its own test.
    /// </summary>
    private static readonly Dictionary<string, (Action<NativePlugin> Invoke, JavaCall Expected)> Forwarded = new()
    {
        ["ShowToast"] = (p => p.ShowToast("戻るキー"), Call(Static, Common, "showToast", JavaValueKind.Void, "戻るキー")),
        ["DownloadMovie"] = (p => p.DownloadMovie("http://127.0.0.1:8081/KVRT/m.mp4", "m.mp4", "title", "description", true, "complete"),
            Call(Static, Downloader, "requestDownloadTask", JavaValueKind.Long, "http://127.0.0.1:8081/KVRT/m.mp4", "m.mp4", "title", "description", true)),
        ["CancelDownloadMovie"] = (p => p.CancelDownloadMovie(77), Call(Instance, Downloader, "cancel", JavaValueKind.Void, 77L)),
        ["SendLocalNotify"] = (p => p.SendLocalNotify("t", "x", "s", "c", "k"),
            Call(Instance, Notification, "sendFromActivity", JavaValueKind.Void, "t", "x", "s", "c", "k")),
        ["QueryDownloadedSize"] = (p => p.QueryDownloadedSize(78), Call(Instance, Downloader, "queryDownloadedSize", JavaValueKind.Long, 78L)),
        ["GotoSetting"] = (p => p.GotoSetting(), Call(Static, Common, "startSettingActivity", JavaValueKind.Void)),
        ["GotoWifiSetting"] = (p => p.GotoWifiSetting(), Call(Static, Common, "startWifiSettingActivity", JavaValueKind.Void)),
        ["GotoNotificationSetting"] = (p => p.GotoNotificationSetting(), Call(Static, Common, "startApplicationSettingActivity", JavaValueKind.Void)),
        ["GotoMovieViewer"] = (p => p.GotoMovieViewer(""),
            Call(Static, Activity, "startMovieViewerActivity", JavaValueKind.Void)),
        ["GetNotificationLaunchString"] = (p => p.GetNotificationLaunchString(),
            Call(Static, Activity, "getNotificationLaunchString", JavaValueKind.String)),
        ["GetTotalSotrageSize"] = (p => p.GetTotalSotrageSize("/storage"), Call(Static, Common, "getTotalStorageSize", JavaValueKind.Long, "/storage")),
        ["GetFreeSotrageSize"] = (p => p.GetFreeSotrageSize("/storage"), Call(Static, Common, "getFreeStorageSize", JavaValueKind.Long, "/storage")),
        ["getStorageDirectoryPath"] = (p => p.getStorageDirectoryPath(1), Call(Static, Common, "getStorageDirectoryPath", JavaValueKind.String, 1)),
        ["getMovieSubDirName"] = (p => p.getMovieSubDirName(), Call(Static, Common, "getMovieSubDirName", JavaValueKind.String)),
        ["hasSDCard"] = (p => p.hasSDCard(), Call(Static, Common, "hasSDCard", JavaValueKind.Bool)),
        ["GetRunOption"] = (p => p.GetRunOption(), Call(Static, Common, "getStringExtra", JavaValueKind.String, "startinfo")),
        ["PermitsReceivesNotification"] = (p => p.PermitsReceivesNotification(), Call(Static, Common, "permitsReceivesNotification", JavaValueKind.Int)),
        ["PermitsWriteAlubum"] = (p => p.PermitsWriteAlubum(), Call(Static, Common, "checkStorageWritePermission", JavaValueKind.Int)),
        ["GetDeviceID"] = (p => p.GetDeviceID(), Call(Static, Common, "getDeviceID", JavaValueKind.String)),
        ["RepairDownload"] = (p => p.RepairDownload([]), Call(Instance, Downloader, "queryAllDownloadState", JavaValueKind.String)),
        ["GetApplicationVersion"] = (p => p.GetApplicationVersion(), Call(Static, Common, "getApplicationVersion", JavaValueKind.String)),
        ["GetOSVersion"] = (p => p.GetOSVersion(), Call(Static, Common, "getOSVersion", JavaValueKind.String)),
        ["GetTimeZone"] = (p => p.GetTimeZone(), Call(Static, Common, "getTimeZone", JavaValueKind.String)),
        ["GetLanguage"] = (p => p.GetLanguage(), Call(Static, Common, "getLanguage", JavaValueKind.String)),
        ["UrlEncode"] = (p => p.UrlEncode("a b&c"), Call(Static, Common, "urlEncode", JavaValueKind.String, "a b&c")),
    };

    /// <summary>
    /// These delegates run against a plug-in that was never started. An entry may also check its
    /// result, as GetDeviceToken does by requiring null.
    /// </summary>
    private static readonly Dictionary<string, Action<NativePlugin>> DoNothing = new()
    {
        ["RegisterForNotifications"] = p => p.RegisterForNotifications(),
        ["GetDeviceToken"] = p => Assert.Null(p.GetDeviceToken()),
        ["Pause"] = p => p.Pause(),
        ["Resume"] = p => p.Resume(),
        ["RepairDownloaderRequest"] = p => p.RepairDownloaderRequest(),
        ["CallBack"] = p => p.CallBack("Download:Type=Error"),
        ["GetDeviceTokenRequest"] = p => p.GetDeviceTokenRequest("sender"),
    };

    /// <summary>
    /// Built from the table's keys, so a new table entry becomes a new test case without further
    /// changes.
    /// </summary>
    public static TheoryData<string> ForwardedOperations => new(Forwarded.Keys);

    public static TheoryData<string> DoNothingOperations => new(DoNothing.Keys);

    /// <summary>
    /// Plain literals convert to JavaValue by their C# type, so the suffix in 77L matters: it
    /// expects a long, where 77 would expect an int.
    /// </summary>
    private static JavaCall Call(JavaCallKind kind, string className, string method, JavaValueKind returns, params JavaValue[] args) =>
        new(kind, className, method, args, returns);

    /// <summary>
    /// The script runs before Start, so its answers are already in place for calls made while
    /// starting.
    /// </summary>
    private static (RecordingBridge Bridge, NativePlugin_Android Plugin) Started(Action<RecordingBridge>? script = null)
    {
        var bridge = new RecordingBridge();
        script?.Invoke(bridge);
        var plugin = new NativePlugin_Android(bridge);
        plugin.Start();
        // This empties the call list only. The six handles taken by Start stay counted as live,
        // which the stop tests depend on.
        bridge.Calls.Clear();
        return (bridge, plugin);
    }

    /// <summary>
    /// Comparing part by part makes a failure name the part that differs, and lets the argument
    /// lists be compared element by element.
    /// </summary>
    private static void AssertCall(JavaCall expected, JavaCall actual)
    {
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.ClassName, actual.ClassName);
        Assert.Equal(expected.Method, actual.Method);
        Assert.Equal(expected.Returns, actual.Returns);
        Assert.Equal(expected.Args, actual.Args);
    }

    [Fact]
    public void The_interface_has_the_35_operations_in_slot_order_with_their_designed_names()
    {
        string[] expected =
        [
            "Start", "Stop", "ShowToast", "GetDownloadDestinationFilePath", "DownloadMovie", "CancelDownloadMovie",
            "SendLocalNotify", "RegisterForNotifications", "GetDeviceToken", "QueryDownloadedSize", "GotoSetting",
            "GotoWifiSetting", "GotoNotificationSetting", "GotoMovieViewer", "GetNotificationLaunchString",
            "GetTotalSotrageSize", "GetFreeSotrageSize", "getStorageDirectoryPath", "getMovieSubDirName", "hasSDCard",
            "GetRunOption", "Pause", "Resume", "PermitsReceivesNotification", "PermitsWriteAlubum", "GetDeviceID",
            "RepairDownloaderRequest", "RepairDownload", "CallBack", "GetDeviceTokenRequest", "GetApplicationVersion",
            "GetOSVersion", "GetTimeZone", "GetLanguage", "UrlEncode",
        ];
        // GetMethods promises no order, so the methods are sorted by metadata token, which follows
        // the order of declaration. DeclaredOnly keeps out the methods inherited from object, and
        // IsAbstract keeps out those the base class implements itself.
        var declared = typeof(NativePlugin)
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.IsAbstract)
            .OrderBy(m => m.MetadataToken)
            .Select(m => m.Name);

        Assert.Equal(expected, declared);
        // Every operation is covered by this class: the tables here, and Start, Stop and the path by their own tests.
        string[] tabled = [.. Forwarded.Keys, .. DoNothing.Keys, "Start", "Stop", "GetDownloadDestinationFilePath"];
        // Sorting both sides makes this independent of table order. An operation missing from the
        // tables fails it, and so does one entered in both, because the lists then differ in
        // length.
        Assert.Equal(expected.Order(StringComparer.Ordinal), tabled.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(ForwardedOperations))]
    public void Each_operation_makes_exactly_its_one_Java_call(string operation)
    {
        var (bridge, plugin) = Started();
        var (invoke, expected) = Forwarded[operation];

        invoke(plugin);

        // Assert.Single fails on an empty log as well as on a second call, so an extra call hidden
        // in an operation is caught.
        AssertCall(expected, Assert.Single(bridge.Calls));
    }

    [Fact]
    public void GotoMovieViewer_with_a_movie_names_it_first_and_opens_the_viewer_without_an_argument()
    {
        var (bridge, plugin) = Started();

        plugin.GotoMovieViewer("/storage/Movies/QuelmoraWars/m.mp4");

        Assert.Equal(2, bridge.Calls.Count);
        // The order matters because the start call carries no argument: the file has to be set
        // before the viewer is opened.
        AssertCall(Call(Static, Activity, "setMovieViewerFile", JavaValueKind.Void, "/storage/Movies/QuelmoraWars/m.mp4"), bridge.Calls[0]);
        AssertCall(Call(Static, Activity, "startMovieViewerActivity", JavaValueKind.Void), bridge.Calls[1]);
    }

    [Theory]
    [MemberData(nameof(DoNothingOperations))]
    public void Operations_without_a_Java_side_make_no_call_and_need_no_start(string operation)
    {
        // Start is left out on purpose. An operation that needed a Java class or object would
        // throw InvalidOperationException here.
        var bridge = new RecordingBridge();
        var plugin = new NativePlugin_Android(bridge);

        DoNothing[operation](plugin);

        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void Java_results_come_back_unchanged_and_a_null_String_as_the_empty_text()
    {
        // The answers are picked to expose conversions: negative codes must keep their sign,
        // 5,000,000,000 does not fit in 32 bits, and the doubled size proves that the id reached
        // Java, since 1024 comes back as 2048.
        var (_, plugin) = Started(b => b
            .Answer(Downloader, "requestDownloadTask", -999L)
            .Answer(Downloader, "queryDownloadedSize", args => args[0].AsLong() * 2)
            .Answer(Common, "getFreeStorageSize", 5_000_000_000L)
            .Answer(Common, "hasSDCard", true)
            .Answer(Common, "checkStorageWritePermission", -2)
            .Answer(Common, "getDeviceID", "device-0001")
            .Answer(Common, "getApplicationVersion", "1.1.0"));

        Assert.Equal(-999, plugin.DownloadMovie("u", "f", "t", "d", false, "c"));
        Assert.Equal(2048, plugin.QueryDownloadedSize(1024));
        Assert.Equal(5_000_000_000L, plugin.GetFreeSotrageSize("/storage"));
        Assert.True(plugin.hasSDCard());
        Assert.Equal(-2, plugin.PermitsWriteAlubum());
        Assert.Equal("device-0001", plugin.GetDeviceID());
        Assert.Equal("1.1.0", plugin.GetApplicationVersion());
        // getOSVersion has no scripted answer, so this is the null case: callers get an empty
        // string and need no null check.
        Assert.Equal(string.Empty, plugin.GetOSVersion());
    }

    [Fact]
    public void Start_registers_the_classes_fetches_the_singletons_and_hooks_the_download_messages_in_order()
    {
        var bridge = new RecordingBridge();
        var plugin = new NativePlugin_Android(bridge);

        plugin.Start();

        // Arguments are flattened to text because tuples would compare argument arrays by
        // reference. The text form of a string value includes its quotation marks, hence the
        // escaped quotes in the expected row for setDownloaderText.
        var seen = bridge.Calls.Select(c => (c.Kind, c.ClassName, c.Method, string.Join("|", c.Args), c.Returns));
        // The order carries dependencies: a singleton is fetched through a static call on its
        // class, so the classes come first, and registReceiver is called on the downloader
        // singleton, so it follows that fetch.
        Assert.Equal(
        [
            (JavaCallKind.FindClass, Common, "", "", JavaValueKind.Object),
            (JavaCallKind.FindClass, Downloader, "", "", JavaValueKind.Object),
            (JavaCallKind.FindClass, Notification, "", "", JavaValueKind.Object),
            (JavaCallKind.FindClass, Activity, "", "", JavaValueKind.Object),
            (Static, Downloader, "instance", "", JavaValueKind.Object),
            (Static, Notification, "instance", "", JavaValueKind.Object),
            (Instance, Downloader, "registReceiver", "", JavaValueKind.Void),
            (Static, Activity, "setDownloaderText", "\"リプレイ動画のダウンロードが完了しました\"|\"「動画を見る」ボタンより動画をご確認いただけます」\"", JavaValueKind.Void),
            (Static, Activity, "registerMovieDownloaderCallback", "", JavaValueKind.Void),
        ], seen);
        // One handle for each of the four classes and one for each of the two singletons.
        Assert.Equal(6, bridge.LiveHandles);
    }

    [Fact]
    public void Instance_calls_go_to_the_singleton_the_class_handed_out()
    {
        var (bridge, plugin) = Started();
        plugin.CancelDownloadMovie(1);
        plugin.SendLocalNotify("a", "b", "c", "d", "e");
        Assert.All(bridge.Calls, c => Assert.Equal(JavaCallKind.Instance, c.Kind));
        // Assert.All would also pass on an empty list, so this line is what proves that both calls
        // were made, each on its own class.
        Assert.Equal([Downloader, Notification], bridge.Calls.Select(c => c.ClassName));
    }

    [Fact]
    public void Stop_releases_every_class_and_object_handle_and_later_calls_fail()
    {
        var (bridge, plugin) = Started();

        plugin.Stop();

        Assert.Equal(0, bridge.LiveHandles);
        // Releases are logged as calls too, so six entries with a live count of zero mean that
        // each handle was given back once.
        Assert.Equal(6, bridge.Calls.Count(c => c.Kind == JavaCallKind.Release));
        // One operation on a singleton and one on a class are tried, because both kinds of handle
        // must be refused after Stop.
        Assert.Throws<InvalidOperationException>(() => plugin.QueryDownloadedSize(1));
        Assert.Throws<InvalidOperationException>(() => plugin.ShowToast("x"));

        bridge.Calls.Clear();
        // A second Stop must not release again. The plug-in has to forget its handles when it
        // releases them, or this would log six more calls.
        plugin.Stop();
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void Operations_that_reach_Java_before_start_fail_without_calling()
    {
        var bridge = new RecordingBridge();
        var plugin = new NativePlugin_Android(bridge);

        Assert.Throws<InvalidOperationException>(() => plugin.GetDeviceID());
        // This operation combines several steps, so it is checked separately to show that it too
        // fails before the first Java call.
        Assert.Throws<InvalidOperationException>(() => plugin.GetDownloadDestinationFilePath(false, "m.mp4"));
        Assert.Empty(bridge.Calls);
        // Stop without a Start has nothing to release and must neither throw nor call Java.
        plugin.Stop();
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void A_missing_Java_class_fails_the_start_and_stop_still_releases_what_was_taken()
    {
        // Start looks up Common, then Downloader, then Notification. With the third class missing
        // it throws while holding two handles.
        var bridge = new RecordingBridge().Without(Notification);
        var plugin = new NativePlugin_Android(bridge);

        Assert.Throws<JavaBridgeException>(plugin.Start);
        // The failed Start leaves its two handles live, so whoever called it still has to call
        // Stop.
        Assert.Equal(2, bridge.LiveHandles);

        plugin.Stop();
        Assert.Equal(0, bridge.LiveHandles);
    }

    [Fact]
    public void A_second_start_does_not_leave_the_first_starts_handles_behind()
    {
        var (bridge, plugin) = Started();
        plugin.Start();
        // Six rather than twelve: the second Start must release the first set or keep using it,
        // since one Stop has to bring the count to zero.
        Assert.Equal(6, bridge.LiveHandles);
        plugin.Stop();
        Assert.Equal(0, bridge.LiveHandles);
    }

    /// <summary>
    /// The flag picks storage number 1 for true and 0 for false. The parts are then joined with
    /// slashes as they are: "/storage/sd01", "Movies", the app folder and "m1.mp4" give the first
    /// expected path. Nothing is trimmed, so a root that already ends in a slash yields a double
    /// slash, as the third case records.
    /// </summary>
    [Theory]
    [InlineData(true, "/storage/emulated/0", "/storage/sd01", "/storage/sd01/Movies/QuelmoraWars/m1.mp4")]
    [InlineData(false, "/storage/emulated/0", "/storage/sd01", "/storage/emulated/0/Movies/QuelmoraWars/m1.mp4")]
    [InlineData(true, "/storage/emulated/0", "/storage/sd01/", "/storage/sd01//Movies/QuelmoraWars/m1.mp4")]
    public void Destination_path_joins_root_movie_folder_app_folder_and_file_name(bool sd, string root0, string root1, string expected)
    {
        // The answer depends on the argument, so passing the wrong storage number would give the
        // wrong root and fail the comparison.
        var (bridge, plugin) = Started(b => b
            .Answer(Common, "getStorageDirectoryPath", args => args[0].AsInt() == 1 ? root1 : root0)
            .Answer(Common, "getMovieSubDirName", "Movies"));

        Assert.Equal(expected, plugin.GetDownloadDestinationFilePath(sd, "m1.mp4"));
        // The app folder appears in neither scripted answer, so the plug-in adds it itself; only
        // the root and the movie folder are asked of Java.
        Assert.Equal(["getStorageDirectoryPath", "getMovieSubDirName"], bridge.Calls.Select(c => c.Method));
        Assert.Equal(JavaValue.From(sd ? 1 : 0), bridge.Calls[0].Args.Single());
    }

    private const string UrlA = "http://127.0.0.1:8081/KVRT/a.mp4";
    private const string UrlB = "http://127.0.0.1:8081/KVRT/b.mp4";
    private const string UrlD = "http://127.0.0.1:8081/KVRT/d.mp4";

    /// <summary>
    /// The four records cover the cases a repair must tell apart: the first and third share a URL
    /// and have no download yet, the second is already Loading with old values, and the fourth is
    /// Loaded with a path that must survive.
    /// </summary>
    private static List<MovieFileData> Records()
    {
        var list = new List<MovieFileData>
        {
            new() { URL = UrlA, fileName = "a.mp4" },
            new() { URL = UrlB, fileName = "b.mp4", state = MovieFileData.State.Loading, nativeRequestID = 5, loadedSize = 10 },
            new() { URL = UrlA, fileName = "a.mp4" },
            new() { URL = UrlD, fileName = "d.mp4", state = MovieFileData.State.Loaded, nativeRequestID = 3, loadedSize = 99, downloadFilePath = "/keep/d.mp4" },
        };
        // Both flags are lowered after the records are built, so a raised flag in a later snapshot
        // can come only from the repair.
        foreach (var r in list)
        {
            r.isStateChangeFlag_Loader = false;
            r.isStateChangeFlag_UI = false;
        }
        return list;
    }

    /// <summary>
    /// Puts the fields a repair may touch into one line of text, so records compare by value and a
    /// failure shows them together.
    /// </summary>
    private static string Snapshot(MovieFileData r) =>
        $"{r.state}|{r.downloadFilePath}|{r.nativeRequestID}|{r.loadedSize}|{r.isStateChangeFlag_Loader}|{r.isStateChangeFlag_UI}";

    [Fact]
    public void Repair_puts_each_running_download_on_every_record_with_its_URL()
    {
        string listing =
            $"11,2,{UrlA},file:///sdcard/Movies/QuelmoraWars/a.mp4,x,1024\n" +
            $"12,2,{UrlB},xxxxxxx/data/b.mp4,x,2048\n" +
            $"13,8,{UrlD},file:///sdcard/Movies/QuelmoraWars/d.mp4,x,4096\n";
        var (_, plugin) = Started(b => b.Answer(Downloader, "queryAllDownloadState", listing));
        var records = Records();

        plugin.RepairDownload(records);

        Assert.Equal("Loading|/sdcard/Movies/QuelmoraWars/a.mp4|11|1024|True|True", Snapshot(records[0]));
        // Matching does not stop at the first hit: the duplicate record with the same URL gets
        // identical values.
        Assert.Equal(Snapshot(records[0]), Snapshot(records[2]));
        // Already Loading: the values are updated, the flags stay lowered.
        Assert.Equal("Loading|/data/b.mp4|12|2048|False|False", Snapshot(records[1]));
        // Its line carries 8 instead of 2, so the finished record keeps its own path, ID and size.
        Assert.Equal("Loaded|/keep/d.mp4|3|99|False|False", Snapshot(records[3]));
    }

    /// <summary>
    /// Each entry breaks one rule: no text at all, blank lines, five fields instead of six, a
    /// second field other than 2, a URL differing in case or by a trailing slash, and an ID or
    /// state that is not a number. Such lines are passed over without an exception, so one bad line
    /// cannot abort a repair.
    /// </summary>
    public static TheoryData<string?> ListingsThatChangeNothing => new(
        null,
        "",
        "\n\n",
        $"11,2,{UrlA},file:///sdcard/a.mp4,1024",
        $"11,1,{UrlA},file:///sdcard/a.mp4,x,1024",
        $"11,4,{UrlA},file:///sdcard/a.mp4,x,1024\n11,16,{UrlA},file:///sdcard/a.mp4,x,1024",
        $"11,2,{UrlA.ToUpperInvariant()},file:///sdcard/a.mp4,x,1024",
        $"11,2,{UrlA}/,file:///sdcard/a.mp4,x,1024",
        $"eleven,2,{UrlA},file:///sdcard/a.mp4,x,1024",
        $"11,two,{UrlA},file:///sdcard/a.mp4,x,1024");

    [Theory]
    [MemberData(nameof(ListingsThatChangeNothing))]
    public void Repair_leaves_records_alone_for_empty_short_not_running_or_unmatched_lines(string? listing)
    {
        var (_, plugin) = Started(b => b.Answer(Downloader, "queryAllDownloadState", JavaValue.From(listing)));
        var records = Records();
        // ToArray takes the snapshots now. A lazy query would be evaluated after the repair and
        // would compare the records with themselves.
        var before = records.Select(Snapshot).ToArray();

        plugin.RepairDownload(records);

        Assert.Equal(before, records.Select(Snapshot));
    }

    [Fact]
    public void Repair_cuts_seven_characters_of_the_file_URI_and_leaves_nothing_of_a_shorter_one()
    {
        // "file:/" has six characters, one fewer than are cut, so the path becomes empty rather
        // than the cut throwing. The record still turns to Loading with ID 11 and size 1.
        var (_, plugin) = Started(b => b.Answer(Downloader, "queryAllDownloadState", $"11,2,{UrlA},file:/,x,1"));
        var records = Records();
        plugin.RepairDownload(records);
        Assert.Equal("Loading||11|1|True|True", Snapshot(records[0]));
    }
}
