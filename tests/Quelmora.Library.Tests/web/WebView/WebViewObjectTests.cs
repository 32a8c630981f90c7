/*
 * Checks the wrapper around the Java web view plugin in isolation, with a bridge that records
 * calls instead of running Java. The constructor puts the component on an object in a small test
 * runtime, but Init is left to the tests, since behaviour before it is checked too. Calls towards
 * Java are read from the bridge; messages from the plugin are posted to the object by name,
 * delivered by running a frame, and collected in two lists.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Web.WebView;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Web.WebView;

public sealed class WebViewObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the bridge, the runtime and
    /// both lists start empty.
    /// </summary>
    private readonly RecordingBridge _bridge = new();
    private readonly TestRun _run;
    private readonly GameObject _holder;
    private readonly WebViewObject _view;
    private readonly List<string> _pageMessages = [];
    private readonly List<string> _viewMessages = [];

    public WebViewObjectTests()
    {
        // The bridge has to be in the options when the runtime is made, as the component is given
        // none directly.
        _run = new TestRun(options: new RuntimeOptions { ErrorWriter = new StringWriter(), JavaBridge = _bridge });
        // This name is passed to the plugin by Init and is the address of the messages posted
        // below, so the three must agree.
        _holder = new GameObject(_run.Runtime, "WebViewObject");
        _view = _holder.AddComponent<WebViewObject>();
        _run.Runtime.Frame(1f / 60, []);
    }

    /// <summary>
    /// Evaluated anew at each use, so it includes calls made since the last look.
    /// </summary>
    private IEnumerable<JavaCall> PluginCalls => _bridge.Calls.Where(c => c.Kind == JavaCallKind.Instance);

    private void Init(bool transparent = false, string userAgent = "QuelmoraLibraryApp/1.1") =>
        _view.Init(_pageMessages.Add, _viewMessages.Add, transparent, userAgent);

    [Theory]
    [InlineData(false, "QuelmoraLibraryApp/1.1")]
    [InlineData(true, "")]
    public void Init_creates_the_plugin_object_and_starts_it_with_the_object_name_transparency_and_user_agent(bool transparent, string userAgent)
    {
        Init(transparent, userAgent);

        var find = Assert.Single(_bridge.Calls, c => c.Kind == JavaCallKind.FindClass);
        Assert.Equal(WebViewObject.pluginClassName, find.ClassName);
        var create = Assert.Single(_bridge.Calls, c => c.Kind == JavaCallKind.NewObject);
        // The constructor takes no arguments; name, transparency and user agent all go into the
        // Init call that follows.
        Assert.Empty(create.Args);
        var init = Assert.Single(PluginCalls);
        Assert.Equal("Init", init.Method);
        Assert.Equal(["WebViewObject", JavaValue.From(transparent), JavaValue.From(userAgent)], init.Args);
    }

    /// <summary>
    /// A row holds the C# operation, the expected Java method and its arguments as text, with
    /// strings in quotes and numbers bare. EvaluateJS has no Java method of its own: alert(1) is
    /// sent as LoadURL with "javascript:alert(1)".
    /// </summary>
    public static TheoryData<string, string, string[]> Forwarded => new()
    {
        { "AddWhiteURL", "addWhiteURL", ["\"member.example\""] },
        { "AddReloadURL", "addReloadPostURLList", ["\"https://member.example/applogin\""] },
        { "SetMargins", "SetMargins", ["-5", "60", "5", "240"] },
        { "SetVisibility", "SetVisibility", ["true"] },
        { "LoadURL", "LoadURL", ["\"https://member.example/\""] },
        { "LoadURLPost", "LoadURLPost", ["\"https://member.example/applogin\"", "\"aid=1&key=k\""] },
        { "EvaluateJS", "LoadURL", ["\"javascript:alert(1)\""] },
        { "GoForward", "goForward", [] },
        { "GoBack", "goBack", [] },
        { "ClearHistory", "clearHistory", [] },
        { "CanGoForwardRequest", "canGoForwardRequest", [] },
        { "CanGoBackRequest", "canGoBackRequest", [] },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Each_operation_calls_its_java_method_with_its_arguments_in_order(string operation, string method, string[] args)
    {
        Init();
        Perform(operation);

        // Init is recorded as well, so the call under test is the last one.
        var call = PluginCalls.Last();
        Assert.Equal(method, call.Method);
        Assert.Equal(JavaValueKind.Void, call.Returns);
        Assert.Equal(args, call.Args.Select(a => a.ToString()));
    }

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Before_init_every_operation_is_ignored(string operation, string method, string[] args)
    {
        // The rows are shared with the previous theory, which needs all three values; only the
        // operation matters here.
        _ = (method, args);
        Perform(operation);

        // The full record is checked, so even looking up the Java class before Init would fail.
        Assert.Empty(_bridge.Calls);
        Assert.False(_view.GetVisibility());
    }

    [Fact]
    public void Visibility_follows_only_the_calls_that_were_made()
    {
        // A request made before Init is dropped, not remembered, so the state stays false.
        _view.SetVisibility(true);
        Assert.False(_view.GetVisibility());
        Init();

        _view.SetVisibility(true);
        Assert.True(_view.GetVisibility());
        _view.SetVisibility(false);
        Assert.False(_view.GetVisibility());
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData("true ", false)]
    public void The_keyboard_is_visible_exactly_when_the_plugin_says_true(string text, bool visible)
    {
        // Starting from true means the false rows prove that the message switched the state off,
        // not that it was false by default.
        _view.SetKeyboardVisible("true");
        _run.Runtime.Messages.Post("WebViewObject", "SetKeyboardVisible", text);
        _run.Runtime.Frame(1f / 60, []);

        Assert.Equal(visible, _view.IsKeyboardVisible);
    }

    [Fact]
    public void Plugin_messages_reach_the_callbacks_given_to_init()
    {
        // No callbacks exist yet, so this message must vanish without an error and must not be
        // delivered after Init; the lists below hold only the later ones.
        _run.Runtime.Messages.Post("WebViewObject", "CallFromJS", "early");
        _run.Runtime.Frame(1f / 60, []);
        Init();

        _run.Runtime.Messages.Post("WebViewObject", "CallFromJS", "app://retry");
        _run.Runtime.Messages.Post("WebViewObject", "CallFromWebView", "CanGoBack:true");
        _run.Runtime.Frame(1f / 60, []);

        Assert.Equal(["app://retry"], _pageMessages);
        Assert.Equal(["CanGoBack:true"], _viewMessages);
        Assert.Empty(_run.Runtime.Errors);
    }

    [Fact]
    public void Destruction_destroys_and_releases_the_plugin_object_and_later_calls_are_ignored()
    {
        Init();
        _run.Runtime.DestroyImmediate(_holder);

        // The order matters: Destroy is a call on the Java object and needs the handle that the
        // release then gives up.
        var last = _bridge.Calls[^2..];
        Assert.Equal("Destroy", last[0].Method);
        Assert.Equal(JavaCallKind.Release, last[1].Kind);
        Assert.Equal(0, _bridge.LiveHandles);
        int count = _bridge.Calls.Count;
        // The C# reference outlives its game object, so a late call must reach neither Java nor
        // throw.
        _view.LoadURL("https://member.example/");
        Assert.Equal(count, _bridge.Calls.Count);
    }

    [Fact]
    public void A_missing_plugin_class_fails_loudly()
    {
        // Removed before Init because the class is looked up there, not when the component is
        // added.
        _bridge.Without(WebViewObject.pluginClassName);

        Assert.Throws<JavaBridgeException>(() => Init());
        // A failed start must leave no half-made view behind.
        Assert.False(_view.HasWebView);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The literals must match the expected arguments in Forwarded. A new row there needs a case
    /// here, otherwise the default branch throws and the test fails instead of passing without a
    /// call.
    /// </summary>
    private void Perform(string operation)
    {
        switch (operation)
        {
            case "AddWhiteURL": _view.AddWhiteURL("member.example"); break;
            case "AddReloadURL": _view.AddReloadURL("https://member.example/applogin"); break;
            case "SetMargins": _view.SetMargins(-5, 60, 5, 240); break;
            case "SetVisibility": _view.SetVisibility(true); break;
            case "LoadURL": _view.LoadURL("https://member.example/"); break;
            case "LoadURLPost": _view.LoadURLPost("https://member.example/applogin", "aid=1&key=k"); break;
            case "EvaluateJS": _view.EvaluateJS("alert(1)"); break;
            case "GoForward": _view.GoForward(); break;
            case "GoBack": _view.GoBack(); break;
            case "ClearHistory": _view.ClearHistory(); break;
            case "CanGoForwardRequest": _view.CanGoForwardRequest(); break;
            case "CanGoBackRequest": _view.CanGoBackRequest(); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }
}
