/*
 * Pins down how the common class's static methods are found through the Java bridge: by exact
 * name, argument types and result type, as in Java. The Methods table holds calls that must
 * succeed, and WrongSignatures near misses that must throw JavaBridgeException. The remaining
 * tests cover wrong result types, construction and a few fixed answers. Each test makes its own
 * DeviceFixture, so no state passes between cases.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class CommonSignatureTests
{
    /// <summary>
    /// Each row is a method name, arguments of the types it accepts, and the kind it returns. A
    /// method added to the common class needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, JavaValue[], JavaValueKind> Methods => new()
    {
        { "showToast", [JavaValue.From("テスト")], JavaValueKind.Void },
        { "startSettingActivity", [], JavaValueKind.Void },
        { "startWifiSettingActivity", [], JavaValueKind.Void },
        { "startApplicationSettingActivity", [], JavaValueKind.Void },
        { "getTotalStorageSize", [JavaValue.From(Path.GetTempPath())], JavaValueKind.Long },
        { "getFreeStorageSize", [JavaValue.From(Path.GetTempPath())], JavaValueKind.Long },
        { "getStorageDirectoryPath", [JavaValue.From(0)], JavaValueKind.String },
        { "getMovieSubDirName", [], JavaValueKind.String },
        { "hasSDCard", [], JavaValueKind.Bool },
        { "getStringExtra", [JavaValue.From("startinfo")], JavaValueKind.String },
        { "permitsReceivesNotification", [], JavaValueKind.Int },
        { "checkStorageWritePermission", [], JavaValueKind.Int },
        { "getDeviceID", [], JavaValueKind.String },
        { "getApplicationVersion", [], JavaValueKind.String },
        { "getOSVersion", [], JavaValueKind.String },
        { "getTimeZone", [], JavaValueKind.String },
        { "getLanguage", [], JavaValueKind.String },
        { "urlEncode", [JavaValue.From("a b")], JavaValueKind.String },
    };

    /// <summary>
    /// The calls really run, but only the kind of the answer is compared, since values such as
    /// storage sizes and the time zone differ between machines.
    /// </summary>
    [Theory]
    [MemberData(nameof(Methods))]
    public void Every_static_method_is_found_by_name_and_argument_types_and_answers_with_its_java_type(string method, JavaValue[] args, JavaValueKind returns)
    {
        using var f = new DeviceFixture();
        var result = f.Common(method, returns, args);
        Assert.Equal(returns, result.Kind);
    }

    /// <summary>
    /// Near misses of rows above: an argument missing or added, an int where a string belongs, a
    /// long or a string where an int belongs, and a name that differs only in case. 0L is listed
    /// because the bridge must not narrow a long to an int.
    /// </summary>
    public static TheoryData<string, JavaValue[]> WrongSignatures => new()
    {
        { "showToast", [] },
        { "showToast", [JavaValue.From(3)] },
        { "getStorageDirectoryPath", [JavaValue.From(0L)] },
        { "getStorageDirectoryPath", [JavaValue.From("0")] },
        { "getFreeStorageSize", [] },
        { "startSettingActivity", [JavaValue.From(true)] },
        { "urlEncode", [JavaValue.From("a"), JavaValue.From("UTF-8")] },
        { "ShowToast", [JavaValue.From("x")] },
        { "instance", [] },
    };

    [Theory]
    [MemberData(nameof(WrongSignatures))]
    public void A_method_with_other_argument_types_or_another_name_fails_like_a_missing_java_method(string method, JavaValue[] args)
    {
        using var f = new DeviceFixture();
        var ex = Assert.Throws<JavaBridgeException>(() => f.Common(method, JavaValueKind.Void, args));
        // The message has to name the method, so that a failed call can be traced from the log.
        Assert.Contains(method, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Asking_for_another_result_type_than_the_method_has_fails()
    {
        using var f = new DeviceFixture();
        // The name and arguments are right here and only the result kind is wrong: a long is not
        // narrowed to an int, and a bool is not turned into one.
        Assert.Throws<JavaBridgeException>(() => f.Common("getFreeStorageSize", JavaValueKind.Int, f.StorageRoot));
        Assert.Throws<JavaBridgeException>(() => f.Common("hasSDCard", JavaValueKind.Int));
    }

    [Fact]
    public void The_classes_are_static_only_and_cannot_be_constructed()
    {
        using var f = new DeviceFixture();
        foreach (var name in new[] { DeviceFixture.CommonClass, DeviceFixture.NotificationClass, DeviceFixture.ActivityClass })
        {
            // The class itself is found; it is the construction that must fail.
            var cls = f.Bridge.FindClass(name);
            Assert.Throws<JavaBridgeException>(() => f.Bridge.NewObject(cls));
        }
    }

    [Fact]
    public void Fixed_answers_say_notifications_are_permitted_there_are_no_launch_extras_and_the_version_is_the_apps()
    {
        using var f = new DeviceFixture();
        Assert.Equal(1, f.Common("permitsReceivesNotification", JavaValueKind.Int).AsInt());
        // A missing launch extra is null, not an empty string, so a caller can tell it from an
        // empty value.
        Assert.Null(f.Common("getStringExtra", JavaValueKind.String, "startinfo").AsString());
        Assert.Equal("1.2.3-test", f.Common("getApplicationVersion", JavaValueKind.String).AsString());
    }
}
