using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>
/// Shows one main content of the game scene at a time and slides between them in 0.5 s; keeps a one-step
/// history, sends a member without a usable card to the login content, serves the back-key stack, warns once
/// when offline, plays the buttons' click sounds and returns to the title.
/// </summary>
public sealed partial class ContentsSwitcher : Component
{
    /// <summary>The slide's length in seconds.</summary>
    public const float TransionTime = 0.5f;

    /// <summary>The direct child of a content that slides; a content without one is shown and hidden in place.</summary>
    public const string MoveBaseName = "TransitionMoveBase";

    private const string TitleScene = "title";

    /// <summary>Shown for the whole life of the scene beside the main contents.</summary>
    private GameObject _subContents = null!;

    private MainContentsID _activeContentNo = MainContentsID.TopMenu;
    private MainContentsID _prevContentNo = (MainContentsID)(-1);
    private float _transitionTimer = -1;
    private GameObject? _prevObj;
    private RectTransform? _prevRectTrans;
    private GameObject? _nextObj;
    private RectTransform? _nextRectTrans;
    private bool _connectNetworkDialogLock;
    private readonly List<BackButtonRegister> _backButtonList = [];
    private bool _bound;

    /// <summary>The switcher of the current scene; null outside the game scene.</summary>
    public static ContentsSwitcher? instance => AppRun.Current.ContentsSwitcher;

    /// <summary>True while a slide runs.</summary>
    public bool nowTransitioning { get; private set; }

    /// <summary>Where the login content returns to: the main menu until the login is opened from the main menu or the other options.</summary>
    public MainContentsID prevLoginState { get; private set; } = MainContentsID.TopMenu;

    /// <summary>The registered back buttons, oldest first.</summary>
    internal IReadOnlyList<BackButtonRegister> BackButtons => _backButtonList;

    /// <summary>
    /// Requests a switch to <paramref name="next_id"/> (or the previous content for <see cref="MainContentsID.PREVPAGE"/>);
    /// true when a slide has started. While a slide runs only a forced request is taken, and it finishes that slide first.
    /// </summary>
    public bool ChangeContents(MainContentsID next_id, bool force)
    {
        if (nowTransitioning && !force)
            return false;
        if (_transitionTimer > 0)
            MoveDone();
        if (next_id == _activeContentNo)
            return false;
        if (next_id == MainContentsID.PREVPAGE)
        {
            next_id = _prevContentNo;
            if (next_id < 0)
                return false;
        }
        if (next_id == MainContentsID.MovieSelector)
        {
            bool guest = QuelmoraLibraryApp.instance?.guestplay ?? false;
            if (!guest && !UserData.RavikIDandPasswordRegisterd())
                next_id = MainContentsID.Login;
        }
        else if (next_id == MainContentsID.Login && _activeContentNo is MainContentsID.OtherOption or MainContentsID.TopMenu)
        {
            prevLoginState = _activeContentNo;
        }
        // The login redirect may lead to the content already shown; sliding a content onto itself would hide it.
        if (next_id == _activeContentNo)
            return false;
        var next = ContentOf(next_id);
        if (next == null)
            return false;

        RememberFocus(_activeContentNo, ContentOf(_activeContentNo));
        _prevContentNo = _activeContentNo;
        _prevObj = ContentOf(_activeContentNo);
        _prevRectTrans = MoveBaseOf(_prevObj);
        _activeContentNo = next_id;
        _nextObj = next;
        _nextRectTrans = MoveBaseOf(next);
        // The incoming content appears where the slide's first tick puts it, so no frame shows it in its old place.
        if (_nextRectTrans != null)
            SetX(_nextRectTrans, FourScreens());
        _nextObj.SetActive(true);
        _transitionTimer = TransionTime;
        nowTransitioning = true;
        return true;
    }

    /// <summary>The same request without force and with the result dropped, for UI buttons.</summary>
    public void ChangeContents(int next_id) => ChangeContents((MainContentsID)next_id, false);

    public MainContentsID GetActiveContent() => _activeContentNo;

    /// <summary>Leaves the login content for where it was opened from.</summary>
    public void ReturnFromLoginContents() => ChangeContents(prevLoginState, false);

    /// <summary>Loads the title scene; this scene and its contents go, the long-lived managers stay.</summary>
    public void ReturnToTitle() => Runtime.LoadScene(TitleScene);

    /// <summary>0: select, 1: fix, 2: cancel; any other number plays nothing.</summary>
    public void ClickSound(int button_sound_no)
    {
        switch (button_sound_no)
        {
            case 0:
                SoundManager.SoundRequest(SoundManager.SE_SYSTEM_SELECT_01);
                break;
            case 1:
                SoundManager.SoundRequest(SoundManager.SE_SYSTEM_FIX_01);
                break;
            case 2:
                SoundManager.SoundRequest(SoundManager.SE_SYSTEM_CANCEL_01);
                break;
        }
    }

    /// <summary>Plays <paramref name="cue_name"/> unless it is empty.</summary>
    public void SoundRequest(string cue_name)
    {
        if (!string.IsNullOrEmpty(cue_name))
            SoundManager.SoundRequest(cue_name);
    }

    /// <summary>True when the device has a network; otherwise shows the offline warning (once until it is answered) and returns false.</summary>
    public bool ConnectNetworkDialogCheck()
    {
        if (Tool.ConnectsNetwork())
            return true;
        if (_connectNetworkDialogLock)
            return false;
        var window = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        window.SetMessage(Setting.Text.NotConnectedError);
        _connectNetworkDialogLock = true;
        window.yesAction = () => _connectNetworkDialogLock = false;
        window.autoClose = true;
        return false;
    }

    /// <summary>Puts <paramref name="register"/> on top of the back-key stack.</summary>
    public void RegistBackButton(BackButtonRegister register) => _backButtonList.Add(register);

    /// <summary>Takes every occurrence of <paramref name="regiter"/> off the back-key stack.</summary>
    public void UnRegistBackButton(BackButtonRegister regiter) => _backButtonList.RemoveAll(r => r == regiter);

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        AppRun.Current.ContentsSwitcher = this;
    }

    protected override void OnStart()
    {
        foreach (var content in _contents)
            content?.SetActive(false);
        _subContents.SetActive(true);
        var first = ContentOf(_activeContentNo);
        first?.SetActive(true);
        _prevObj = first;
        _nextObj = first;
        _prevRectTrans = null;
        _nextRectTrans = null;
    }

    protected override void OnTick(float deltaTime)
    {
        if (_transitionTimer > 0)
        {
            Slide(deltaTime);
            return;
        }
        if (Tool.PushBackKey())
            PushBackKey();
        BuildNextContent();
    }

    protected override void OnDestroyed()
    {
        var run = AppRun.Current;
        if (run.ContentsSwitcher == this)
            run.ContentsSwitcher = null;
    }

    // Both contents move left: the outgoing from 0 towards -4W, the incoming from 4W towards 0; positions come from
    // the time left before this tick.
    private void Slide(float deltaTime)
    {
        int fourScreens = FourScreens();
        float t = 2 * _transitionTimer;
        if (_prevRectTrans != null)
            SetX(_prevRectTrans, Lerp(-fourScreens, 0, t * t));
        if (_nextRectTrans != null)
            SetX(_nextRectTrans, Lerp(0, fourScreens, (2 - t) * t));
        _transitionTimer -= deltaTime;
        if (_transitionTimer <= 0)
            MoveDone();
    }

    private void MoveDone()
    {
        int fourScreens = FourScreens();
        if (_prevRectTrans != null && _nextRectTrans != null)
            _nextRectTrans.AnchoredPosition = new Vector2(0, _prevRectTrans.AnchoredPosition.Y);
        if (_nextRectTrans != null)
            SetX(_nextRectTrans, 0);
        if (_prevRectTrans != null)
            SetX(_prevRectTrans, -fourScreens);
        _prevObj?.SetActive(false);
        _transitionTimer = -1;
        nowTransitioning = false;
        _prevObj = _nextObj;
        _prevRectTrans = _nextRectTrans;
        RestoreFocus(_activeContentNo, _nextObj);
    }

    // The newest active register takes the key; a shown alert window, or no such register, leaves it unused.
    private void PushBackKey()
    {
        if (AlertWindow.ExistsWindow())
            return;
        for (int i = _backButtonList.Count - 1; i >= 0; i--)
        {
            var register = _backButtonList[i];
            if (register.IsActiveAndEnabled)
            {
                register.PushBackButton();
                return;
            }
        }
    }

    private static RectTransform? MoveBaseOf(GameObject? content) => content?.FindChild(MoveBaseName)?.Rect;

    // Four screen widths in whole pixels.
    private int FourScreens() => 4 * (int)Runtime.Ui.OutputSize.X;

    private static float Lerp(float a, float b, float u) => a + ((b - a) * Math.Clamp(u, 0, 1));

    private static void SetX(RectTransform rect, float x) => rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
}
