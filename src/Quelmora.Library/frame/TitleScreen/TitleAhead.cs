using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// Makes the title's costly parts while the quiet boot scene shows, so the frame that builds the title does not:
/// the glow picture, drawn on the pool, and a little later the terms text's layouts, one per frame. A title built
/// before they are done makes what is missing itself.
/// </summary>
public sealed class TitleAhead : Component
{
    /// <summary>Seconds after <see cref="Begin"/> before the first layout, clear of the boot scene's first frames.</summary>
    internal const float LayoutDelay = 0.5f;

    private readonly List<TextLayout> _laidOut = [];
    private IEnumerator<TextLayout>? _layouts;
    private float _delay;
    private bool _begun;

    /// <summary>True once every layout is made.</summary>
    public bool Done { get; private set; }

    /// <summary>The layouts made so far, in order.</summary>
    internal IReadOnlyList<TextLayout> LaidOut => _laidOut;

    /// <summary>Starts the glow picture on the pool and the layouts' delay; once the boot scene's first frame is shown.</summary>
    public void Begin()
    {
        if (_begun)
            return;
        _begun = true;
        _delay = LayoutDelay;
        AppRun.Current.TitleGlowAhead ??= GlowPicture.Ahead(TitleArt.Sky, TitleArt.Gold);
    }

    /// <summary>The glow picture drawn ahead, or, when none was, drawn now.</summary>
    internal static Texture TakeGlow()
    {
        var run = AppRun.Current;
        var make = run.TitleGlowAhead;
        run.TitleGlowAhead = null;
        return make?.Invoke() ?? GlowPicture.Make(TitleArt.Sky, TitleArt.Gold);
    }

    protected override void OnTick(float deltaTime)
    {
        if (!_begun || Done)
            return;
        if (_delay > 0)
        {
            _delay -= deltaTime;
            return;
        }
        _layouts ??= TermsWindowView.LayOutAhead(Runtime).GetEnumerator();
        if (_layouts.MoveNext())
        {
            _laidOut.Add(_layouts.Current);
            return;
        }
        _layouts.Dispose();
        _layouts = null;
        Done = true;
    }

    protected override void OnDestroyed() => _layouts?.Dispose();
}
