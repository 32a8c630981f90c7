/*
 * Pairs each plug-in method name with the argument kinds it takes. Invoke checks a call against
 * its entry and throws on a mismatch before anything reaches Java. Static initialisers run in
 * textual order, so an entry placed below Methods would be listed there as null.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Library.Web.WebView;

public sealed partial class WebViewObject
{
    private const JavaValueKind Text = JavaValueKind.String;
    private const JavaValueKind Int = JavaValueKind.Int;

    /// <summary>
    /// Object name, transparency, user agent text: Check compares only kinds, so it cannot notice
    /// the two texts swapped.
    /// </summary>
    private static readonly JavaMethod InitCall = new("Init", Text, JavaValueKind.Bool, Text);
    private static readonly JavaMethod AddWhiteURLCall = new("addWhiteURL", Text);
    private static readonly JavaMethod AddReloadPostURLListCall = new("addReloadPostURLList", Text);
    /// <summary>
    /// Left, top, right, bottom: on a 1920-pixel-high screen, a shift of 30 sends 30, 60, -30, 240.
    /// </summary>
    private static readonly JavaMethod SetMarginsCall = new("SetMargins", Int, Int, Int, Int);
    private static readonly JavaMethod SetVisibilityCall = new("SetVisibility", JavaValueKind.Bool);
    /// <summary>
    /// Also carries EvaluateJS, which sends its script as a "javascript:" address.
    /// </summary>
    private static readonly JavaMethod LoadURLCall = new("LoadURL", Text);
    private static readonly JavaMethod LoadURLPostCall = new("LoadURLPost", Text, Text);
    private static readonly JavaMethod GoForwardCall = new("goForward");
    private static readonly JavaMethod GoBackCall = new("goBack");
    private static readonly JavaMethod ClearHistoryCall = new("clearHistory");
    private static readonly JavaMethod CanGoForwardRequestCall = new("canGoForwardRequest");
    private static readonly JavaMethod CanGoBackRequestCall = new("canGoBackRequest");
    private static readonly JavaMethod DestroyCall = new("Destroy");

    /// <summary>
    /// Every instance method this wrapper calls on the plug-in object (after the no-argument constructor); what
    /// the device side has to serve. Declared after the entries it lists.
    /// </summary>
    internal static IReadOnlyList<JavaMethod> Methods { get; } = Array.AsReadOnly(
    [
        InitCall, AddWhiteURLCall, AddReloadPostURLListCall, SetMarginsCall, SetVisibilityCall, LoadURLCall,
        LoadURLPostCall, GoForwardCall, GoBackCall, ClearHistoryCall, CanGoForwardRequestCall, CanGoBackRequestCall,
        DestroyCall,
    ]);
}
