/*
 * Turns one frame's input events into calls on components. Process lays the UI out before the
 * first event that needs it, then hands pointer events to the press fields' small state machine
 * and keys to the selection, scroll views or navigation. PointerDown picks the targets of a press,
 * PointerMove may turn it into a drag, and PointerUp delivers the outcome and clears them.
 * Handlers are looked up from the hit object toward the root and called through runtime.Guard.
 * Hits, canvas order and the control list come from the last layout, so lookups rely on it being
 * current.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Routes a frame's pointer and keyboard events to the UI's handlers: press, click, drag, wheel and hover by
/// hit-testing the last layout, keys to the selection, and arrow and tab keys through the selectable controls.
/// </summary>
internal sealed class UiInputRouter(UiSystem ui, Runtime runtime)
{
    private bool _pointerHeld;
    /// <summary>
    /// In output pixels; the drag threshold is measured from here, and the press's later events
    /// carry it as their press position.
    /// </summary>
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    /// <summary>
    /// The object hit at the press, null over empty space. The release goes to its handler wherever
    /// the pointer is by then.
    /// </summary>
    private GameObject? _pressed;
    /// <summary>
    /// Set to null once a drag begins, which is what suppresses the click.
    /// </summary>
    private IPointerClickHandler? _clickTarget;
    private GameObject? _clickObject;
    /// <summary>
    /// Null when nothing around the pressed object takes drags; moves are then ignored until the
    /// release.
    /// </summary>
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Selectable? _hovered;

    /// <summary>Handles the frame's events in order; the first pointer or key event lays the UI out so hits see this frame.</summary>
    public void Process(IReadOnlyList<InputEvent> events)
    {
        if (events.Count == 0)
            return;
        // One layout serves the whole batch, so an event after a handler that moved something is
        // still tested against the earlier places. Frames with only text events skip the layout.
        bool laidOut = false;
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                case InputEventKind.PointerUp:
                case InputEventKind.PointerMove:
                case InputEventKind.Wheel:
                    if (!laidOut)
                    {
                        ui.UpdateLayout();
                        laidOut = true;
                    }
                    HandlePointer(e);
                    break;
                // The first matching case wins, so these guarded cases must stay above the plain
                // ones. Pointer events are still routed while the keyboard is owned.
                case InputEventKind.KeyDown when runtime.Input.KeyboardOwner != null:
                case InputEventKind.TextInput when runtime.Input.KeyboardOwner != null:
                case InputEventKind.TextEditing when runtime.Input.KeyboardOwner != null:
                    // A screen over the application owns the keyboard.
                    break;
                case InputEventKind.KeyDown:
                    if (!laidOut)
                    {
                        ui.UpdateLayout();
                        laidOut = true;
                    }
                    HandleKey(e);
                    break;
                case InputEventKind.TextInput:
                    if (ui.Selected is IKeyboardInput input && e.Text != null)
                    {
                        var text = e.Text;
                        runtime.Guard(ui.Selected, "text input", () => input.OnText(text));
                    }
                    break;
                case InputEventKind.TextEditing:
                    if (ui.Selected is ITextComposition ime)
                    {
                        var (text, at, length) = (e.Text ?? string.Empty, e.CompositionStart, e.CompositionLength);
                        runtime.Guard(ui.Selected, "composition", () => ime.OnComposition(text, at, length));
                    }
                    break;
            }
        }
    }

    private void HandlePointer(in InputEvent e)
    {
        var p = new Vector2(e.X, e.Y);
        // Measured from the previous pointer event of whatever kind. Handlers see it only during a
        // press, and the press has set _lastPointer by then, so the initial zero position never
        // shows up as a jump.
        var delta = p - _lastPointer;
        _lastPointer = p;
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerDown(p);
                break;
            case InputEventKind.PointerMove:
                PointerMove(p, delta);
                break;
            case InputEventKind.PointerUp:
                PointerUp(p, delta);
                break;
            case InputEventKind.Wheel:
                var hit = ui.HitTest(p)?.GameObject;
                // The wheel goes to the nearest scroll handler at or above the hit object, so
                // turning it over a button inside a list scrolls the list.
                var handler = FindHandler<IScrollHandler>(hit, out _);
                if (handler != null)
                {
                    var ev = new PointerEvent(p, p, Vector2.Zero, e.WheelY);
                    runtime.Guard(handler as Component, "scroll", () => handler.OnScroll(ev));
                }
                break;
        }
    }

    private void PointerDown(Vector2 p)
    {
        // A second press without a release ends the first one here, so its handlers still get
        // their up or end-drag call before the fields are overwritten.
        if (_pointerHeld)
            PointerUp(p, Vector2.Zero);
        _pointerHeld = true;
        _pressPosition = p;
        _dragging = false;
        var hit = ui.HitTest(p)?.GameObject;
        _pressed = hit;
        var ev = new PointerEvent(p, p, Vector2.Zero);
        // Each role is searched separately from the same hit: a button can take the click while
        // the scroll view around it takes the drag.
        var down = FindHandler<IPointerDownHandler>(hit, out _);
        _clickTarget = FindHandler<IPointerClickHandler>(hit, out _clickObject);
        _dragTarget = FindHandler<IDragHandler>(hit, out _);
        var selectable = FindHandler<Selectable>(hit, out _);
        // Pressing empty space or a control that is not interactable clears the selection.
        // Selecting by pointer also hides the focus outline, even when the same control stays
        // selected.
        ui.SetSelected(selectable is { IsInteractable: true } ? selectable : null);
        SetHovered(null);
        if (down != null)
            runtime.Guard(down as Component, "pointer down", () => down.OnPointerDown(ev));
    }

    private void PointerMove(Vector2 p, Vector2 delta)
    {
        if (!_pointerHeld)
        {
            var over = FindHandler<Selectable>(ui.HitTest(p)?.GameObject, out _);
            SetHovered(over);
            return;
        }
        if (_dragTarget == null)
            return;
        // Converts pixels (y down) to canvas units (y up). At scale 2, a move of (10, -30) pixels
        // becomes (5, 15) units.
        float scale = _pressed != null ? ui.ScaleAt(_pressed) : 1;
        var canvasDelta = new Vector2(delta.X / scale, -delta.Y / scale);
        if (!_dragging)
        {
            // Straight-line distance in pixels, not canvas units; with a threshold of 10, travel
            // of exactly 10 already starts the drag.
            if (Vector2.Distance(p, _pressPosition) < ui.DragThreshold)
                return;
            _dragging = true;
            // A drag cancels the press: no click follows.
            if (_clickTarget is Selectable s)
                s.CancelPress();
            _clickTarget = null;
            // The first drag event carries the whole travel since the press, so the content does
            // not trail by the threshold. With threshold 10, scale 1 and moves of 4 pixels,
            // nothing is sent at 4 and 8, then 12 units at once.
            var total = new Vector2((p.X - _pressPosition.X) / scale, -(p.Y - _pressPosition.Y) / scale);
            var begin = new PointerEvent(p, _pressPosition, Vector2.Zero);
            var target = _dragTarget;
            runtime.Guard(target as Component, "begin drag", () => target.OnBeginDrag(begin));
            canvasDelta = total;
        }
        var ev = new PointerEvent(p, _pressPosition, canvasDelta);
        var drag = _dragTarget;
        runtime.Guard(drag as Component, "drag", () => drag.OnDrag(ev));
    }

    private void PointerUp(Vector2 p, Vector2 delta)
    {
        if (!_pointerHeld)
            return;
        // Travel since the last event is played as a move first, and may itself start a drag. This
        // must run while _pointerHeld is still true, or PointerMove would only update the hover.
        if (delta != Vector2.Zero)
            PointerMove(p, delta);
        _pointerHeld = false;
        var ev = new PointerEvent(p, _pressPosition, Vector2.Zero);
        var up = FindHandler<IPointerUpHandler>(_pressed, out _);
        if (up != null)
            runtime.Guard(up as Component, "pointer up", () => up.OnPointerUp(ev));
        // A press ends as a drag or a click, not both. A click needs the release to hit the click
        // handler's object or a descendant, so pressing a button's label and releasing on its
        // background counts.
        if (_dragging)
        {
            var drag = _dragTarget!;
            runtime.Guard(drag as Component, "end drag", () => drag.OnEndDrag(ev));
        }
        else if (_clickTarget != null && _clickObject != null && IsWithin(ui.HitTest(p)?.GameObject, _clickObject))
        {
            var click = _clickTarget;
            runtime.Guard(click as Component, "click", () => click.OnPointerClick(ev));
        }
        _pressed = null;
        _clickTarget = null;
        _clickObject = null;
        _dragTarget = null;
        _dragging = false;
    }

    private void HandleKey(in InputEvent e)
    {
        var selected = ui.Selected;
        // Tab and Enter bypass the typing control, so it cannot trap navigation or submit. Other
        // keys are offered to it first and go on to the switch below when it does not use them.
        if (selected is IKeyboardInput input && e.Key != Key.Tab && e.Key != Key.Enter)
        {
            // A lambda cannot capture an in parameter, so the values are copied to locals.
            var key = e.Key;
            var mods = e.Modifiers;
            bool used = false;
            runtime.Guard(selected, "key", () => used = input.OnKey(key, mods));
            if (used)
                return;
        }
        switch (e.Key)
        {
            case Key.Tab:
                Navigate((e.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1);
                break;
            case Key.Up:
            case Key.Down:
                // A long text scrolls with the arrows until its end; then the arrows move on through the controls.
                var text = FindScrollView(selected, textOnly: true);
                if (text == null || !ScrollWithKey(text, e.Key))
                    Navigate(e.Key == Key.Up ? -1 : 1);
                break;
            case Key.Left:
                Navigate(-1);
                break;
            case Key.Right:
                Navigate(1);
                break;
            case Key.PageUp:
            case Key.PageDown:
            case Key.Home:
            case Key.End:
                // Unlike the arrows, these keys do nothing further when the view is already at its
                // end.
                if (FindScrollView(selected, textOnly: false) is { } view)
                    ScrollWithKey(view, e.Key);
                break;
            // Auto-repeat is ignored, so holding the key submits once.
            case Key.Enter:
            case Key.Space:
                // Space presses like Enter, except in a control that takes typed text.
                if (selected != null && !e.Repeat && (e.Key == Key.Enter || selected is not IKeyboardInput))
                {
                    ui.ShowKeyboardFocus();
                    runtime.Guard(selected, "submit", selected.OnSubmit);
                }
                break;
        }
    }

    private bool ScrollWithKey(ScrollRect view, Key key)
    {
        bool moved = false;
        runtime.Guard(view, "scroll key", () => moved = view.ScrollByKey(key));
        return moved;
    }

    // The scroll view the scroll keys move: the one around the selected control, else the first scrollable one in
    // the topmost canvas that has one (the topmost modal canvas only, while one is shown). With textOnly, a view
    // whose content holds controls (a list) is left to the arrows' navigation.
    private ScrollRect? FindScrollView(Selectable? selected, bool textOnly)
    {
        var around = selected?.GameObject.GetComponentInParent<ScrollRect>();
        // A surrounding view with nothing to scroll does not end the search. A surrounding list
        // does under textOnly: null is returned at once, so the arrows navigate instead of
        // scrolling some other text.
        if (around is { IsActiveAndEnabled: true, MaxOffset: > 0 })
            return textOnly && HoldsControls(around) ? null : around;
        var canvases = ui.CanvasOrder;
        // Index of the lowest canvas to search. With the order base, modal, toast it becomes 1, so
        // toast is searched first, then modal, and base is left out.
        int lowest = 0;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (canvases[i].Modal)
            {
                lowest = i;
                break;
            }
        }
        var found = new List<ScrollRect>();
        for (int i = canvases.Count - 1; i >= lowest; i--)
        {
            found.Clear();
            canvases[i].GameObject.GetComponentsInChildren(found);
            foreach (var view in found)
            {
                if (view.IsActiveAndEnabled && view.MaxOffset > 0 && !(textOnly && HoldsControls(view)))
                    return view;
            }
        }
        return null;
    }

    /// <summary>
    /// Counts only interactable controls, so a view holding just text or disabled controls is
    /// treated as text.
    /// </summary>
    private bool HoldsControls(ScrollRect view) =>
        view.Content != null && ui.Selectables.Any(s => s.Control.IsInteractable && IsWithin(s.Control.GameObject, view.Content.GameObject));

    // Moves the selection through the interactable controls in drawing order, inside the topmost modal canvas if any.
    private void Navigate(int step)
    {
        Canvas? modal = null;
        // The loop runs to the end on purpose: canvases are in drawing order, so the last modal
        // one is the topmost.
        foreach (var c in ui.CanvasOrder)
        {
            if (c.Modal)
                modal = c;
        }
        // The layout lists controls before culling, so those scrolled out of view can be reached
        // too.
        var candidates = ui.Selectables.Where(s => s.Control.IsInteractable && (modal == null || s.Canvas == modal)).Select(s => s.Control).ToList();
        if (candidates.Count == 0)
            return;
        int at = ui.Selected != null ? candidates.IndexOf(ui.Selected) : -1;
        // Without a current candidate, forward starts at the first control and backward at the
        // last. Otherwise it wraps: of 3 controls, from 0 by -1 gives (-1 + 3) % 3 = 2. The added
        // count is needed because % keeps the negative sign.
        int next = at < 0 ? (step > 0 ? 0 : candidates.Count - 1) : ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        ui.SetSelected(candidates[next], viaKeyboard: true);
    }

    private void SetHovered(Selectable? over)
    {
        if (_hovered == over)
            return;
        if (_hovered != null)
            _hovered.IsHovered = false;
        _hovered = over;
        if (over != null)
            over.IsHovered = true;
    }

    /// <summary>
    /// The ancestor counts as within itself; a null object, such as a missed hit, gives false.
    /// </summary>
    private static bool IsWithin(GameObject? obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest object wins, and within one object the first matching component. Disabled
    /// components are passed over and the search goes on upward; owner is null exactly when the
    /// result is.
    /// </summary>
    private static T? FindHandler<T>(GameObject? start, out GameObject? owner) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is T t && c.IsActiveAndEnabled)
                {
                    owner = o;
                    return t;
                }
            }
        }
        owner = null;
        return null;
    }
}
