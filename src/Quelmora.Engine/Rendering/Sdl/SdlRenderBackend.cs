using Quelmora.Engine.Hosting;
using SDL;

namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// The windowed backend: an SDL window with an SDL renderer. It turns SDL events into input events,
/// keeps SDL textures for <see cref="Texture"/> objects and draws a finished <see cref="DrawList"/>.
/// Every member must be called on the thread that created it (the frame thread).
/// </summary>
/// <remarks>
/// SDL picks the video driver; under Xvfb set the environment variable SDL_VIDEO_DRIVER=x11 to skip its
/// Wayland attempt. The video subsystem is reference-counted, so a sound player may use SDL beside it.
/// </remarks>
public sealed unsafe class SdlRenderBackend : IRenderBackend, ITextureOwner, IFramePacer
{
    // Byte order R, G, B, A in memory on every platform: the layout of Texture.Pixels and PixelImage.
    private static SDL_PixelFormat ByteOrderRgba => SDL3.SDL_PIXELFORMAT_RGBA32;

    private readonly SDL_Window* _window;
    private readonly SDL_Renderer* _renderer;
    private readonly HashSet<Texture> _textures = [];
    private readonly List<GeometryCall> _calls = [];
    private int[] _rebased = new int[1024];
    private SDL_FRect[] _fillRects = new SDL_FRect[16];
    private readonly X11WindowWatch? _x11;
    private readonly X11EventWait? _x11Wait;
    private readonly uint _wakeEvent;
    private volatile bool _disposed;
    private bool _invalidated;
    private int _wakePending;

    private SdlRenderBackend(SDL_Window* window, SDL_Renderer* renderer, bool vsync, bool keepsFrame, X11WindowWatch? x11)
    {
        _window = window;
        _renderer = renderer;
        VSyncActive = vsync;
        KeepsPresentedFrame = keepsFrame;
        RendererName = SDL3.SDL_GetRendererName(renderer) ?? "unknown";
        // An event of our own that ends a wait for events when work is posted from another thread; 0 when none is left.
        _wakeEvent = SDL3.SDL_RegisterEvents(1);
        _x11 = x11;
        _x11Wait = _x11 == null ? null : X11EventWait.Create(_x11.ConnectionNumber);
    }

    /// <summary>The SDL render driver in use, e.g. "opengl" or "software".</summary>
    public string RendererName { get; }

    /// <summary>True when presenting waits for the display refresh, so the host need not pace frames itself.</summary>
    public bool VSyncActive { get; }

    /// <summary>The most recent SDL error met while uploading or drawing, or null when none occurred.</summary>
    public string? LastError { get; private set; }

    /// <inheritdoc />
    public bool Draws => true;

    /// <summary>The renderer's output size in pixels (larger than the window size on high-density displays).</summary>
    public (int Width, int Height) OutputSize
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            int w, h;
            return SDL3.SDL_GetCurrentRenderOutputSize(_renderer, &w, &h) ? (w, h) : (0, 0);
        }
    }

    /// <summary>Asks for a window of <paramref name="width"/> by <paramref name="height"/> and waits until the window system applied it; a resize event follows.</summary>
    public void SetWindowSize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!SDL3.SDL_SetWindowSize(_window, width, height))
            LastError = SDL3.SDL_GetError();
        SDL3.SDL_SyncWindow(_window);
    }

    /// <summary>The SDL id of the window, as carried by its events.</summary>
    internal SDL_WindowID WindowId => SDL3.SDL_GetWindowID(_window);

    /// <summary>
    /// Opens the window and its renderer: SDL's default render driver first, the software renderer
    /// when that fails. Throws <see cref="InvalidOperationException"/> with SDL's reason when neither works, and
    /// <see cref="WindowLostException"/> when the window was ended from outside before it had opened.
    /// </summary>
    public static SdlRenderBackend Create(SdlWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Width, 1, nameof(options));
        ArgumentOutOfRangeException.ThrowIfLessThan(options.Height, 1, nameof(options));

        // Deliver the click that focuses the window instead of swallowing it.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1"u8);
        // The engine draws the input method's composition at the caret (text editing events); the
        // candidate list stays the system's, placed beside the text input area.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_IME_IMPLEMENTED_UI, "composition"u8);
        SdlVideoDriverChoice.Apply();
        // A display server that is busy accepting another client can refuse a connection once: try a few times.
        bool started = false;
        for (int attempt = 0; attempt < 3 && !started; attempt++)
        {
            if (attempt > 0)
                SDL3.SDL_Delay(100);
            started = SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
        if (!started)
            throw new InvalidOperationException($"SDL could not start its video subsystem: {SDL3.SDL_GetError()}");

        SDL_Window* window = null;
        SDL_Renderer* renderer = null;
        X11WindowWatch? x11 = null;
        try
        {
            var flags = SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            if (options.Resizable)
                flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
            if (options.Hidden)
                flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
            window = SDL3.SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
            if (window == null)
                throw new InvalidOperationException($"SDL could not open a window: {SDL3.SDL_GetError()}");
            // Watched before the renderer is made: the window can be ended from outside from the moment it exists,
            // and a display lost while the renderer is made would otherwise take Xlib's exit with status 1.
            // The window's own destruction counts once the renderer is there and tried (Arm).
            Action? wake = null;
            x11 = X11WindowWatch.Start(window, () => wake?.Invoke());

            renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
            if (renderer == null && x11 is not { Lost: true })
            {
                string? firstError = SDL3.SDL_GetError();
                renderer = SDL3.SDL_CreateRenderer(window, "software");
                if (renderer == null && x11 is not { Lost: true })
                {
                    throw new InvalidOperationException(
                        $"SDL could not create a renderer: {firstError}; software renderer: {SDL3.SDL_GetError()}");
                }
            }

            // Before vsync is on, so the trial frames do not wait for the display.
            bool keepsFrame = PresentKeepsFrame(renderer);
            bool vsync = SDL3.SDL_SetRenderVSync(renderer, options.VSync ? 1 : 0) && options.VSync;
            // Untextured geometry blends with the draw blend mode; vertex alpha carries the smooth edges.
            SDL3.SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            // Only now, after the trial frames too, is a loss left to the frame loop to quit on.
            x11?.Arm();
            if (x11 is { Lost: true })
                throw new WindowLostException();
            var backend = new SdlRenderBackend(window, renderer, vsync, keepsFrame, x11);
            wake = backend.Wake;
            return backend;
        }
        catch
        {
            // Once the window is gone from outside, tearing down would only raise X errors; the watch stays to quiet them.
            if (x11 is { Lost: true })
                throw;
            x11?.Dispose();
            if (renderer != null)
                SDL3.SDL_DestroyRenderer(renderer);
            if (window != null)
                SDL3.SDL_DestroyWindow(window);
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw;
        }
    }

    /// <inheritdoc />
    public void PollEvents(List<InputEvent> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ObjectDisposedException.ThrowIf(_disposed, this);
        int start = sink.Count;
        // From here on a wake pushes a new event: one posted during this poll still ends the next wait.
        if (Interlocked.Exchange(ref _wakePending, 0) == 1)
            _x11Wait?.Drain();
        var (scaleX, scaleY) = PointerScale();
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            SdlEventTranslator.Translate(e, scaleX, scaleY, sink, start);
            if (e.Type is SDL_EventType.SDL_EVENT_WINDOW_RESIZED or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED)
                (scaleX, scaleY) = PointerScale();
            // The window system may have dropped the picture: the next frame draws it again.
            if (e.Type is SDL_EventType.SDL_EVENT_WINDOW_EXPOSED or SDL_EventType.SDL_EVENT_WINDOW_SHOWN
                or SDL_EventType.SDL_EVENT_WINDOW_RESTORED or SDL_EventType.SDL_EVENT_WINDOW_RESIZED
                or SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED or SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED
                or SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET or SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET)
            {
                _invalidated = true;
            }
            if (e.Type is SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET or SDL_EventType.SDL_EVENT_RENDER_DEVICE_RESET)
                DropTargets();
        }
        // The window destroyed from outside, or the display gone: quit as the close button does, so the run saves.
        if (_x11 is { Lost: true } && !sink.Skip(start).Any(x => x.Kind == InputEventKind.Quit))
            sink.Add(new InputEvent(InputEventKind.Quit));
    }

    /// <inheritdoc />
    public PixelImage? Render(DrawList list, Color clear, bool capture)
    {
        ArgumentNullException.ThrowIfNull(list);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Nothing is left to draw on, and the renderer's calls on a dead connection are not all safe to make.
        if (_x11 is { Lost: true })
            return null;

        foreach (var pass in list.Passes)
            DrawPass(pass);

        SDL3.SDL_SetRenderClipRect(_renderer, null);
        SDL3.SDL_SetRenderDrawColorFloat(_renderer, clear.R, clear.G, clear.B, clear.A);
        SDL3.SDL_RenderClear(_renderer);
        DrawBatches(list);
        SDL3.SDL_SetRenderClipRect(_renderer, null);

        var shot = capture ? ReadPixels() : null;
        SDL3.SDL_RenderPresent(_renderer);
        return shot;
    }

    /// <inheritdoc />
    public bool DrawsToTextures => true;

    /// <inheritdoc />
    public void Upload(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!texture.IsTarget && _x11 is not { Lost: true })
            Prepare(texture);
    }

    /// <summary>
    /// True when this window was seen to keep its picture across a present (a renderer that copies the frame to the
    /// screen, such as software OpenGL on X11). SDL promises nothing here, so it is tried when the window opens.
    /// </summary>
    public bool KeepsPresentedFrame { get; }

    /// <inheritdoc />
    public PixelImage? RenderDamage(DrawList list, Color clear, IReadOnlyList<PixelRect> damage, bool capture)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(damage);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!KeepsPresentedFrame)
            throw new InvalidOperationException("This window does not keep its picture across a present.");
        // As in Render: nothing is drawn on a window lost from outside.
        if (_x11 is { Lost: true })
            return null;

        foreach (var pass in list.Passes)
            DrawPass(pass);

        SDL3.SDL_SetRenderClipRect(_renderer, null);
        if (damage.Count > 0)
        {
            // The places to mend start as a cleared frame would: the background colour, replacing what was there.
            if (_fillRects.Length < damage.Count)
                _fillRects = new SDL_FRect[Math.Max(damage.Count, _fillRects.Length * 2)];
            for (int i = 0; i < damage.Count; i++)
                _fillRects[i] = new SDL_FRect { x = damage[i].X, y = damage[i].Y, w = damage[i].Width, h = damage[i].Height };
            SDL3.SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
            SDL3.SDL_SetRenderDrawColorFloat(_renderer, clear.R, clear.G, clear.B, clear.A);
            fixed (SDL_FRect* rects = _fillRects)
                SDL3.SDL_RenderFillRects(_renderer, rects, damage.Count);
            SDL3.SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        }
        DrawBatches(list);
        SDL3.SDL_SetRenderClipRect(_renderer, null);

        var shot = capture ? ReadPixels() : null;
        SDL3.SDL_RenderPresent(_renderer);
        return shot;
    }

    // Presents two frames of different colours (near black, as an opening window is) and reads each back after its
    // present: only a window that keeps the presented picture gives back what it showed, both times.
    private static bool PresentKeepsFrame(SDL_Renderer* renderer)
    {
        ReadOnlySpan<byte> shades = [6, 12];
        foreach (byte shade in shades)
        {
            SDL3.SDL_SetRenderDrawColor(renderer, shade, 0, shade, 255);
            SDL3.SDL_RenderClear(renderer);
            if (!SDL3.SDL_RenderPresent(renderer))
                return false;
            var rect = new SDL_Rect { x = 0, y = 0, w = 1, h = 1 };
            var surface = SDL3.SDL_RenderReadPixels(renderer, &rect);
            if (surface == null)
                return false;
            byte r, g, b, a;
            bool read = SDL3.SDL_ReadSurfacePixel(surface, 0, 0, &r, &g, &b, &a);
            SDL3.SDL_DestroySurface(surface);
            if (!read || r != shade || g != 0 || b != shade)
                return false;
        }
        return true;
    }

    // The pictures in target textures are gone: disposed, they are drawn again into new ones.
    private void DropTargets()
    {
        foreach (var texture in _textures.Where(t => t.IsTarget).ToList())
            texture.Dispose();
    }

    // Draws a cached picture: blending onto transparent black leaves colour premultiplied by opacity, which the
    // target's blend mode composes back exactly.
    private void DrawPass(TargetPass pass)
    {
        var target = Prepare(pass.Target);
        if (target == null)
            return;
        if (!SDL3.SDL_SetRenderTarget(_renderer, target))
        {
            LastError = SDL3.SDL_GetError();
            return;
        }
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        SDL3.SDL_SetRenderDrawColorFloat(_renderer, 0, 0, 0, 0);
        SDL3.SDL_RenderClear(_renderer);
        DrawBatches(pass.Content);
        SDL3.SDL_SetRenderClipRect(_renderer, null);
        SDL3.SDL_SetRenderTarget(_renderer, null);
    }

    /// <inheritdoc />
    public void Release(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (_disposed || texture.Owner != this)
            return;
        // With the window gone from outside, the renderer's calls are not made any more (see Render): the texture is only forgotten.
        if (_textures.Remove(texture) && texture.Native != 0 && _x11 is not { Lost: true })
            SDL3.SDL_DestroyTexture((SDL_Texture*)texture.Native);
        texture.Native = 0;
        texture.Owner = null;
    }

    /// <inheritdoc />
    public void SetTextInput(bool active) => SetTextInput(active, TextInputKind.Text);

    /// <inheritdoc />
    public void SetCursorVisible(bool visible)
    {
        if (_disposed)
            return;
        if (visible)
            SDL3.SDL_ShowCursor();
        else
            SDL3.SDL_HideCursor();
    }

    /// <inheritdoc />
    public void SetTextInput(bool active, TextInputKind kind)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!active)
        {
            SDL3.SDL_StopTextInput(_window);
            return;
        }
        if (kind == TextInputKind.Text)
        {
            SDL3.SDL_StartTextInput(_window);
            return;
        }
        // Tells the system that no input method or suggestions belong here (where it supports that).
        var props = SDL3.SDL_CreateProperties();
        SDL3.SDL_SetNumberProperty(props, SDL3.SDL_PROP_TEXTINPUT_TYPE_NUMBER, (long)(kind == TextInputKind.Password
            ? SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT_PASSWORD_HIDDEN
            : SDL_TextInputType.SDL_TEXTINPUT_TYPE_TEXT_USERNAME));
        SDL3.SDL_SetBooleanProperty(props, SDL3.SDL_PROP_TEXTINPUT_AUTOCORRECT_BOOLEAN, false);
        if (!SDL3.SDL_StartTextInputWithProperties(_window, props))
            LastError = SDL3.SDL_GetError();
        SDL3.SDL_DestroyProperties(props);
    }

    /// <inheritdoc />
    public void SetTextInputArea(PixelRect area, int cursorX)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // SDL wants window coordinates; the engine works in output pixels.
        var (scaleX, scaleY) = PointerScale();
        var rect = new SDL_Rect
        {
            x = (int)MathF.Floor(area.X / scaleX),
            y = (int)MathF.Floor(area.Y / scaleY),
            w = Math.Max(1, (int)MathF.Ceiling(area.Width / scaleX)),
            h = Math.Max(1, (int)MathF.Ceiling(area.Height / scaleY)),
        };
        if (!SDL3.SDL_SetTextInputArea(_window, &rect, (int)MathF.Round(cursorX / scaleX)))
            LastError = SDL3.SDL_GetError();
    }

    /// <inheritdoc />
    public string? GetClipboardText()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!SDL3.SDL_HasClipboardText())
            return null;
        string? text = SDL3.SDL_GetClipboardText();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <inheritdoc />
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!SDL3.SDL_SetClipboardText(text))
            LastError = SDL3.SDL_GetError();
    }

    /// <summary>Sets the window title.</summary>
    public void SetTitle(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        ObjectDisposedException.ThrowIf(_disposed, this);
        SDL3.SDL_SetWindowTitle(_window, title);
    }

    /// <inheritdoc />
    public void Delay(TimeSpan duration)
    {
        if (duration > TimeSpan.Zero)
            SDL3.SDL_DelayPrecise((ulong)duration.Ticks * 100);
    }

    /// <inheritdoc />
    public void WaitForEvent(TimeSpan timeout)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        // Rounded up: a wait that ended early would only spin until the timer comes due.
        int ms = (int)Math.Min(int.MaxValue, Math.Ceiling(timeout.TotalMilliseconds));
        if (ms <= 0 || _x11 is { Lost: true })
            return;
        if (_x11Wait != null)
        {
            _x11Wait.Wait(ms);
            return;
        }
        // Waits without taking the event: the next poll reads it.
        SDL3.SDL_WaitEventTimeout(null, ms);
    }

    /// <inheritdoc />
    public void Wake()
    {
        // One wake event in the queue at a time: a thread posting often must not crowd out input.
        if (_disposed || Interlocked.Exchange(ref _wakePending, 1) == 1)
            return;
        if (_x11Wait != null)
        {
            _x11Wait.Wake();
            return;
        }
        if (_wakeEvent == 0)
            return;
        var e = new SDL_Event();
        e.type = _wakeEvent;
        SDL3.SDL_PushEvent(&e);
    }

    /// <inheritdoc />
    public bool TakeInvalidated()
    {
        bool invalidated = _invalidated;
        _invalidated = false;
        return invalidated;
    }

    /// <summary>Frees every texture, the renderer and the window, and releases SDL's video subsystem.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        // With the window destroyed from outside or the display gone, tearing down would only raise X errors
        // (which SDL may route to Xlib's exiting handler); the process ends soon after anyway.
        bool gone = _x11 is { Lost: true };
        _x11Wait?.Dispose();
        foreach (var texture in _textures)
        {
            if (!gone)
                SDL3.SDL_DestroyTexture((SDL_Texture*)texture.Native);
            texture.Native = 0;
            texture.Owner = null;
        }
        _textures.Clear();
        if (gone)
            return;
        _x11?.Dispose();
        SDL3.SDL_DestroyRenderer(_renderer);
        SDL3.SDL_DestroyWindow(_window);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
    }

    // Event positions come in window coordinates; the engine works in output pixels.
    private (float X, float Y) PointerScale()
    {
        int ww, wh, pw, ph;
        if (!SDL3.SDL_GetWindowSize(_window, &ww, &wh) || !SDL3.SDL_GetCurrentRenderOutputSize(_renderer, &pw, &ph)
            || ww <= 0 || wh <= 0 || pw <= 0 || ph <= 0)
        {
            return (1f, 1f);
        }
        return ((float)pw / ww, (float)ph / wh);
    }

    private void DrawBatches(DrawList list)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        if (vertices.IsEmpty || indices.IsEmpty)
            return;

        PixelRect? appliedClip = null;
        fixed (Vertex* v = vertices)
        {
            foreach (var batch in list.Batches)
            {
                if (batch.IndexCount <= 0)
                    continue;
                SDL_Texture* texture = null;
                if (batch.Texture is { } t)
                {
                    texture = Prepare(t);
                    if (texture == null)
                        continue;
                }

                if (batch.Clip != appliedClip)
                {
                    if (batch.Clip is { } c)
                    {
                        if (c.Width <= 0 || c.Height <= 0)
                            continue;
                        var rect = new SDL_Rect { x = c.X, y = c.Y, w = c.Width, h = c.Height };
                        SDL3.SDL_SetRenderClipRect(_renderer, &rect);
                    }
                    else
                    {
                        SDL3.SDL_SetRenderClipRect(_renderer, null);
                    }
                    appliedClip = batch.Clip;
                }

                DrawGeometry(texture, v, vertices.Length, indices.Slice(batch.IndexStart, batch.IndexCount));
            }
        }
    }

    // SDL reads every vertex it is handed on each call (it checks the texture coordinates), so each call passes
    // only the vertices its indices use, with the indices rebased to the first of them; a large batch goes in
    // several calls, since SDL counts a call's bytes in 32 bits.
    private void DrawGeometry(SDL_Texture* texture, Vertex* vertices, int vertexCount, ReadOnlySpan<int> batchIndices)
    {
        _calls.Clear();
        if (GeometrySplitter.Split(batchIndices, vertexCount, _calls) > 0)
            LastError = "A draw batch refers to a vertex outside the list.";

        foreach (var call in _calls)
        {
            ReadOnlySpan<int> local = batchIndices.Slice(call.IndexStart, call.IndexCount);
            if (call.FirstVertex > 0)
            {
                if (_rebased.Length < local.Length)
                    _rebased = new int[Math.Max(local.Length, _rebased.Length * 2)];
                for (int k = 0; k < local.Length; k++)
                    _rebased[k] = local[k] - call.FirstVertex;
                local = _rebased.AsSpan(0, local.Length);
            }

            fixed (int* i = local)
            {
                // Vertex has SDL_Vertex's layout, so the list's memory goes to SDL as it is.
                if (!SDL3.SDL_RenderGeometry(_renderer, texture, (SDL_Vertex*)(vertices + call.FirstVertex), call.VertexCount, i, local.Length))
                    LastError = SDL3.SDL_GetError();
            }
        }
    }

    // Creates the SDL texture on first use and uploads what changed since the last frame.
    private SDL_Texture* Prepare(Texture texture)
    {
        if (texture.IsDisposed)
            return null;
        if (texture.Owner == this && texture.Native != 0)
        {
            var sdlTexture = (SDL_Texture*)texture.Native;
            if (texture.TakeDirty() is { } dirty && !texture.IsTarget)
                Upload(sdlTexture, texture, dirty);
            return sdlTexture;
        }

        // Never drawn before: nothing of it is uploaded anywhere yet.
        bool fresh = texture.Owner == null;
        // A texture drawn by another backend before moves here.
        texture.Owner?.Release(texture);
        var created = SDL3.SDL_CreateTexture(_renderer, texture.IsTarget ? SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 : ByteOrderRgba,
            texture.IsTarget ? SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC,
            texture.Width, texture.Height);
        if (created == null)
        {
            LastError = SDL3.SDL_GetError();
            return null;
        }
        SDL3.SDL_SetTextureBlendMode(created,
            texture.IsTarget ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_BLEND);
        // A picture is drawn pixel for pixel where it was made: the nearest texel is exact, and cheaper to fetch.
        SDL3.SDL_SetTextureScaleMode(created, texture.IsTarget ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        // A mostly empty glyph page costs its full size to upload; only what is drawn of it goes up, unless it moves
        // from another backend, which took the changes already. A render target has nothing to upload.
        var changed = texture.TakeDirty();
        if (texture.IsTarget)
        {
            // Drawn into by its cache pass.
        }
        else if (!texture.DrawsChangedRegionsOnly || !fresh)
        {
            Upload(created, texture, new PixelRect(0, 0, texture.Width, texture.Height));
        }
        else if (changed is { } region)
        {
            Upload(created, texture, region);
        }
        texture.Native = (nint)created;
        texture.Owner = this;
        _textures.Add(texture);
        return created;
    }

    private void Upload(SDL_Texture* sdlTexture, Texture texture, PixelRect region)
    {
        var r = region.Intersect(new PixelRect(0, 0, texture.Width, texture.Height));
        if (r.Width <= 0 || r.Height <= 0)
            return;
        int pitch = texture.Width * 4;
        var rect = new SDL_Rect { x = r.X, y = r.Y, w = r.Width, h = r.Height };
        fixed (byte* pixels = texture.Pixels)
        {
            if (!SDL3.SDL_UpdateTexture(sdlTexture, &rect, (nint)(pixels + (r.Y * pitch) + (r.X * 4)), pitch))
                LastError = SDL3.SDL_GetError();
        }
    }

    // Reads the frame before present, as RGBA rows top first.
    private PixelImage ReadPixels()
    {
        var surface = SDL3.SDL_RenderReadPixels(_renderer, null);
        if (surface == null)
            throw new InvalidOperationException($"SDL could not read the frame: {SDL3.SDL_GetError()}");
        var rgba = surface->format == ByteOrderRgba ? surface : SDL3.SDL_ConvertSurface(surface, ByteOrderRgba);
        try
        {
            if (rgba == null)
                throw new InvalidOperationException($"SDL could not convert the frame: {SDL3.SDL_GetError()}");
            int w = rgba->w, h = rgba->h, row = w * 4;
            var bytes = new byte[row * h];
            for (int y = 0; y < h; y++)
                new ReadOnlySpan<byte>((byte*)rgba->pixels + ((long)y * rgba->pitch), row).CopyTo(bytes.AsSpan(y * row));
            // The window is opaque: whatever alpha blending left in the frame buffer is not what the user sees.
            for (int p = 3; p < bytes.Length; p += 4)
                bytes[p] = 255;
            return new PixelImage(w, h, bytes);
        }
        finally
        {
            if (rgba != null && rgba != surface)
                SDL3.SDL_DestroySurface(rgba);
            SDL3.SDL_DestroySurface(surface);
        }
    }
}
