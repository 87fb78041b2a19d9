using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.RaylibBackend;

/// <summary>
/// The window backend: the only place that talks to Raylib for windows, drawing and input.
/// A window of exactly the game's 9:16 area is drawn into directly. Any other window has bars beside (or above and
/// below) the game's area: the game then draws into a render texture of the area, and the letterbox pass copies that
/// texture, centred, into the window. Screenshots read the window's frame as shown: after the letterbox pass, or,
/// drawn directly, from the back buffer just before it is shown (<see cref="KeepFrames"/>).
/// The frame's clear is done when the first triangles reach the screen, so that a cover (<see cref="CoverTarget"/>)
/// can replace its colour or leave it out.
/// Blending: colours blend over what lies below as usual, while alpha accumulates as coverage (one, one minus source
/// alpha), so the game's frame stays opaque and every colour is blended exactly once; the letterbox copy
/// does not blend at all. Cameras' own render targets are cleared to transparent and so hold premultiplied colours,
/// which are drawn with premultiplied blending.
/// </summary>
public sealed unsafe class RaylibWindow : IWindow, IRenderTargetBackend
{
    private RenderTexture2D _target;
    private int _viewX, _viewY, _viewW, _viewH;
    // drawn straight into the window (no bars) this frame; otherwise into _target, then copied
    private bool _direct;
    // drawing into a camera's render target (between BeginRenderTarget and EndRenderTarget)
    private bool _inRenderTarget;
    // the frame's clear, done before the first triangles reach the screen
    private Raylib_cs.Color? _pendingClear;
    // the last frame read back before it was shown (direct drawing with KeepFrames)
    private Image? _kept;
    private int _fps;
    private bool _wasMinimized;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextId;
    private float _drawHeight;

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    /// <summary>The colour of the bars beside the letterboxed area.</summary>
    public static readonly Color32 LetterboxColor = new(30, 22, 16, 255);

    public RaylibWindow(int width, int height, string title, bool hidden = false)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        RL.SetExitKey(KeyboardKey.Null);
        SetTargetFps(Engine.Runtime.Application.targetFrameRate);
        UpdateViewport(force: true);
    }

    public int Width => _viewW;
    public int Height => _viewH;
    public bool HasWindow => true;
    public RenderStats Stats { get; } = new();

    public bool ShouldClose() => RL.WindowShouldClose();

    public void SetTargetFps(int fps)
    {
        if (fps == _fps) return;
        _fps = fps;
        RL.SetTargetFPS(fps <= 0 ? 0 : fps);
    }

    public float FrameTime => RL.GetFrameTime();

    public bool? PollMinimized()
    {
        var m = RL.IsWindowMinimized();
        if (m == _wasMinimized) return null;
        _wasMinimized = m;
        return m;
    }

    private void UpdateViewport(bool force = false)
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0) return;
        int vw, vh;
        if (w * 16 > h * 9) { vh = h; vw = (int)MathF.Round(h * 9f / 16f); }
        else { vw = w; vh = (int)MathF.Round(w * 16f / 9f); }
        var vx = (w - vw) / 2;
        var vy = (h - vh) / 2;
        if (!force && vw == _viewW && vh == _viewH && vx == _viewX && vy == _viewY) return;
        _viewX = vx; _viewY = vy;
        // the letterbox texture is made again, when next needed, at the new size
        if ((force || vw != _viewW || vh != _viewH) && _target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
            _target = default;
        }
        _viewW = vw; _viewH = vh;
        _drawHeight = vh;
        Screen.width = vw;
        Screen.height = vh;
    }

    public InputFrame ReadInput()
    {
        UpdateViewport();
        var f = new InputFrame();
        var m = RL.GetMousePosition();
        f.PointerPosition = new Vector2(m.X - _viewX, _viewH - (m.Y - _viewY));
        f.PointerDown = RL.IsMouseButtonDown(MouseButton.Left);
        f.Wheel = RL.GetMouseWheelMove();
        f.SecondFinger = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        foreach (var (rk, k) in KeyMap)
            // a key pressed and released between two polls still counts as held for this one frame
            if (RL.IsKeyDown(rk) || RL.IsKeyPressed(rk)) f.KeysHeld.Add(k);
        for (var ch = RL.GetCharPressed(); ch != 0; ch = RL.GetCharPressed())
            if (ch < 0x10000) f.Typed.Add((char)ch);
        return f;
    }

    private static readonly (KeyboardKey, KeyCode)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.F1, KeyCode.F1), (KeyboardKey.F2, KeyCode.F2), (KeyboardKey.F3, KeyCode.F3), (KeyboardKey.F12, KeyCode.F12),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        return list.ToArray();
    }

    public Texture2D CreateTexture(int width, int height, byte[] rgba, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("pixel data is smaller than the texture");
        Raylib_cs.Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, filter == TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        var t = new Texture2D(++_nextId, width, height) { Native = tex };
        t.LearnOpacity(rgba);
        _textures[t.Id] = t;
        return t;
    }

    public void ReleaseTexture(Texture2D texture)
    {
        if (texture.IsReleased) return;
        FlushQueue();
        if (texture.Native is Raylib_cs.Texture2D tex) RL.UnloadTexture(tex);
        else if (texture.Native is RenderTexture2D rt) RL.UnloadRenderTexture(rt);
        texture.IsReleased = true;
        _textures.Remove(texture.Id);
    }

    /// <summary>Uploads the rows in place; false when the texture is not one of Raylib's or the rows lie outside the image.</summary>
    public bool TryUpdateTextureRows(Texture2D texture, byte[] rgba, int y0, int rows)
    {
        if (texture.Native is not Raylib_cs.Texture2D t || texture.IsReleased) return false;
        if (rows <= 0) return true;
        var w = texture.width;
        if (y0 < 0 || (long)(y0 + rows) * w * 4 > rgba.Length) return false;
        // triangles queued before the change see the old rows
        FlushQueue();
        texture.ForgetOpacity();
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(t, new Rectangle(0, y0, w, rows), p + (long)y0 * w * 4);
        return true;
    }

    /// <summary>Uploads the block in place; false when the texture is not one of Raylib's or the block lies outside it.</summary>
    public bool TryUpdateTextureRegion(Texture2D texture, int x, int y, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (texture.Native is not Raylib_cs.Texture2D t || texture.IsReleased) return false;
        if (width <= 0 || height <= 0) return width == 0 && height == 0;
        if (x < 0 || y < 0 || x + width > texture.width || y + height > texture.height || rgba.Length < width * height * 4) return false;
        texture.ForgetOpacity();
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(t, new Rectangle(x, y, width, height), p);
        return true;
    }

    /// <summary>
    /// While set, every frame stays readable after it is shown: drawn directly, each frame is read back from the back
    /// buffer before it is shown; through the letterbox texture, the letterbox pass is simply drawn again when read.
    /// </summary>
    public bool KeepFrames { get; set; }

    public void BeginFrame(Color clear)
    {
        Stats.BeginFrame();
        _runs.Clear();
        _queued = 0;
        _scissor = null;
        _inRenderTarget = false;
        UpdateViewport();
        _direct = _viewX == 0 && _viewY == 0 && RL.GetScreenWidth() == _viewW && RL.GetScreenHeight() == _viewH;
        Stats.Letterboxed = !_direct;
        ForgetKeptFrame();
        if (_direct) RL.BeginDrawing();
        else
        {
            if (_target.Id == 0)
            {
                _target = RL.LoadRenderTexture(_viewW, _viewH);
                RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
            }
            RL.BeginTextureMode(_target);
        }
        // the frame is opaque whatever the clear colour says
        _pendingClear = Opaque(clear);
        Rlgl.DisableBackfaceCulling();
        UseCoverageBlending(force: true);
    }

    private static Raylib_cs.Color Opaque(Color c)
    {
        var k = ToRl(c);
        k.A = 255;
        return k;
    }

    /// <summary>
    /// What the current target holds so far this frame is hidden: the triangles queued for it are dropped, and on the
    /// screen the frame's clear takes the colour given, or, with none, is left out (what follows paints every pixel).
    /// A camera's render target keeps the clear it was given.
    /// </summary>
    public bool CoverTarget(Color? clear)
    {
        _runs.Clear();
        _queued = 0;
        if (_inRenderTarget)
        {
            if (clear is { } c)
            {
                Rlgl.DrawRenderBatchActive();
                RL.ClearBackground(Premultiplied(ToRl(c)));
            }
            return true;
        }
        _pendingClear = clear is { } k ? Opaque(k) : null;
        return true;
    }

    /// <summary>The frame's clear, when it has not been done yet and the screen is being drawn into.</summary>
    private void ClearScreenIfPending()
    {
        if (_inRenderTarget || _pendingClear is not { } k) return;
        _pendingClear = null;
        Rlgl.DrawRenderBatchActive();
        RL.ClearBackground(k);
    }

    /// <summary>Colours blend with source alpha; alpha adds up as coverage, so an opaque target stays opaque.</summary>
    private static void UseCoverageBlending(bool force = false)
    {
        Rlgl.DrawRenderBatchActive();
        // rlgl skips a blend mode it believes set, and that belief outlives a window (a new window's context starts
        // with plain alpha blending): changed factors make it set them again
        if (force) Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Colours already multiplied by their alpha (what render targets hold); alpha adds up as coverage.</summary>
    private static void UsePremultipliedBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    // Triangles are queued for the whole frame (per render target) in one vertex array and drawn with one upload:
    // a run of triangles of one texture, clip and blending is one draw of the array. Scissor changes only start
    // a new run; the queue is drawn when the target changes, before a texture it may use changes, and at the end.
    private Vertex[] _queue = new Vertex[16 * 1024];
    private int _queued;
    private readonly List<Run> _runs = new();
    private RectInt? _scissor;
    private uint _vao, _vbo;
    private int _vboVertices;

    /// <summary>How a run is blended: not at all (opaque pixels in opaque colours), coverage blending, premultiplied (render targets), or added to the target (glows).</summary>
    private enum Blend { Opaque, Coverage, Premultiplied, Additive }

    private bool _additive;

    public void SetAdditiveBlending(bool on) => _additive = on;

    /// <summary>Colours weighted by their alpha are added to the target's; the target's alpha stays as it is.</summary>
    private static void UseAdditiveBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    private struct Run
    {
        public uint Texture;
        public int Start, Count;
        public Blend Blend;
        public bool Clipped;
        public RectInt Clip;
    }

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 3) return;
        var n = vertices.Length - vertices.Length % 3;
        Stats.DrawCalls++;
        Stats.Triangles += n / 3;
        // render targets are stored bottom row first: their v is flipped
        var flipV = texture?.Native is RenderTexture2D;
        var texId = texture?.Native switch
        {
            Raylib_cs.Texture2D t => t.Id,
            RenderTexture2D rt => rt.Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
        var opaque = texture == null || texture.isOpaque;
        // a render target holds premultiplied colours: it is drawn premultiplied, its tint premultiplied too
        var premultiplied = flipV;
        if (_queued + n > _queue.Length) Array.Resize(ref _queue, Math.Max(_queued + n, _queue.Length * 2));
        var dst = _queue.AsSpan(_queued, n);
        vertices[..n].CopyTo(dst);
        // Raylib's targets have their origin at the top left
        var h = _drawHeight;
        for (var i = 0; i < dst.Length; i++)
        {
            if (dst[i].Color.a != 255) opaque = false;
            dst[i].Position.Y = h - dst[i].Position.Y;
            if (flipV)
            {
                dst[i].UV.Y = 1f - dst[i].UV.Y;
                ref var c = ref dst[i].Color;
                c = new Color32((byte)(c.r * c.a / 255), (byte)(c.g * c.a / 255), (byte)(c.b * c.a / 255), c.a);
            }
        }
        var blend = _additive ? Blend.Additive : opaque && !premultiplied ? Blend.Opaque : premultiplied ? Blend.Premultiplied : Blend.Coverage;
        var clipped = _scissor.HasValue;
        var clip = _scissor.GetValueOrDefault();
        if (_runs.Count > 0)
        {
            var last = _runs[^1];
            if (last.Texture == texId && last.Blend == blend && last.Clipped == clipped && (!clipped || SameRect(last.Clip, clip))
                && last.Start + last.Count == _queued)
            {
                last.Count += n;
                _runs[^1] = last;
                _queued += n;
                return;
            }
        }
        _runs.Add(new Run { Texture = texId, Start = _queued, Count = n, Blend = blend, Clipped = clipped, Clip = clip });
        _queued += n;
    }

    private static bool SameRect(in RectInt a, in RectInt b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    public void SetScissor(RectInt? rect) => _scissor = rect;

    /// <summary>Draws the queued triangles into the current target with the default program, one draw per run.</summary>
    private void FlushQueue()
    {
        if (_runs.Count == 0) { _queued = 0; return; }
        ClearScreenIfPending();
        // whatever Raylib itself has batched was submitted earlier
        Rlgl.DrawRenderBatchActive();
        EnsureVertexArray(_queued);
        fixed (Vertex* p = _queue)
            Rlgl.UpdateVertexBuffer(_vbo, p, _queued * sizeof(Vertex), 0);
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        // the projection Raylib set up for the target, as its own batches use it
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = stackalloc float[] { 1, 1, 1, 1 };
        if (locs[(int)ShaderLocationIndex.ColorDiffuse] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
        var sampler = stackalloc int[] { 0 };
        if (locs[(int)ShaderLocationIndex.MapAlbedo] >= 0)
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], sampler, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.ActiveTextureSlot(0);
        bool? clipping = null;
        Blend? blending = null;
        // the blend factors set now: coverage unless a run set others (an opaque run leaves them as they are)
        var factors = Blend.Coverage;
        RectInt applied = default;
        foreach (var r in _runs)
        {
            if (blending != r.Blend)
            {
                if (r.Blend == Blend.Opaque) Rlgl.DisableColorBlend();
                else
                {
                    Rlgl.EnableColorBlend();
                    if (r.Blend != factors)
                    {
                        if (r.Blend == Blend.Premultiplied) UsePremultipliedBlending();
                        else if (r.Blend == Blend.Additive) UseAdditiveBlending();
                        else UseCoverageBlending();
                        factors = r.Blend;
                        // a blend change goes through Raylib's batch, which unbinds the program and the vertex array
                        Rlgl.EnableShader(shader);
                        Rlgl.EnableVertexArray(_vao);
                    }
                }
                blending = r.Blend;
            }
            if (clipping != r.Clipped || (r.Clipped && !SameRect(applied, r.Clip)))
            {
                if (r.Clipped)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(r.Clip.x, r.Clip.y, Math.Max(0, r.Clip.width), Math.Max(0, r.Clip.height));
                }
                else Rlgl.DisableScissorTest();
                clipping = r.Clipped;
                applied = r.Clip;
            }
            Rlgl.EnableTexture(r.Texture);
            Rlgl.DrawVertexArray(r.Start, r.Count);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        if (factors != Blend.Coverage) UseCoverageBlending();
        Rlgl.EnableColorBlend();
        // what Raylib draws next (diagnostic text) sees the clip the engine last set
        if (_scissor is { } s)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.x, s.y, Math.Max(0, s.width), Math.Max(0, s.height));
        }
        else Rlgl.DisableScissorTest();
        _runs.Clear();
        _queued = 0;
    }

    /// <summary>One vertex array over one dynamic buffer of engine vertices (position, texture coordinate, colour), grown as needed.</summary>
    private void EnsureVertexArray(int vertices)
    {
        if (_vao != 0 && vertices <= _vboVertices) return;
        if (_vao != 0) { Rlgl.UnloadVertexArray(_vao); Rlgl.UnloadVertexBuffer(_vbo); }
        var capacity = Math.Max(vertices, Math.Max(16 * 1024, _vboVertices * 2));
        var locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Vertex), true);
        _vboVertices = capacity;
        var stride = sizeof(Vertex);
        const int glFloat = 0x1406, glUnsignedByte = 0x1401;
        var pos = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        var uv = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        var col = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(pos, 2, glFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(pos);
        Rlgl.SetVertexAttribute(uv, 2, glFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(uv);
        Rlgl.SetVertexAttribute(col, 4, glUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(col);
        Rlgl.DisableVertexArray();
    }

    public Texture2D CreateRenderTarget(int width, int height)
    {
        var rt = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(rt.Texture, Raylib_cs.TextureFilter.Bilinear);
        var t = new Texture2D(++_nextId, width, height) { Native = rt };
        _textures[t.Id] = t;
        return t;
    }

    public void BeginRenderTarget(Texture2D target, Color? clear)
    {
        if (target.Native is not RenderTexture2D rt) return;
        FlushQueue();
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        RL.BeginTextureMode(rt);
        // kept premultiplied, as everything drawn into it will be
        if (clear is { } c) RL.ClearBackground(Premultiplied(ToRl(c)));
        Rlgl.DisableBackfaceCulling();
        _drawHeight = target.height;
        _inRenderTarget = true;
    }

    private static Raylib_cs.Color Premultiplied(Raylib_cs.Color k) =>
        new((byte)(k.R * k.A / 255), (byte)(k.G * k.A / 255), (byte)(k.B * k.A / 255), k.A);

    public void EndRenderTarget()
    {
        FlushQueue();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        // back to the window's own framebuffer (and its projection), or to the letterbox texture
        RL.EndTextureMode();
        if (!_direct) RL.BeginTextureMode(_target);
        Rlgl.DisableBackfaceCulling();
        _drawHeight = _viewH;
        _inRenderTarget = false;
    }

    public void DrawDebugText(string text, float x, float y, float size, Color color)
    {
        FlushQueue();
        ClearScreenIfPending();
        Stats.DrawCalls++;
        RL.DrawText(text, (int)x, (int)(_viewH - y - size), (int)size, ToRl(color));
    }

    public void EndFrame()
    {
        FlushQueue();
        ClearScreenIfPending();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (_direct)
        {
            if (KeepFrames) _kept = RL.LoadImageFromScreen();
            RL.EndDrawing();
            return;
        }
        RL.EndTextureMode();
        RL.BeginDrawing();
        DrawLetterbox();
        RL.EndDrawing();
    }

    private void ForgetKeptFrame()
    {
        if (_kept is { } img) RL.UnloadImage(img);
        _kept = null;
    }

    /// <summary>The letterbox pass: the bars, then the frame's render texture copied into the window without blending.</summary>
    private void DrawLetterbox()
    {
        var bars = LetterboxColor;
        RL.ClearBackground(new Raylib_cs.Color(bars.r, bars.g, bars.b, bars.a));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, _viewW, -_viewH);
        var dst = new Rectangle(_viewX, _viewY, _viewW, _viewH);
        RL.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Reads the window's frame back as shown (the letterbox pass of the last drawn frame, bars included) and exports
    /// it to exactly this path as PNG. Returns the number of distinct colours seen (sampled).
    /// </summary>
    public int SaveScreenshot(string path)
    {
        var img = ReadWindowFrame();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = Path.Combine(string.IsNullOrEmpty(dir) ? "." : dir, "." + Path.GetFileName(path) + ".tmp.png");
        var ok = RL.ExportImage(img, tmp);
        var colours = CountColours(img);
        RL.UnloadImage(img);
        if (!ok) throw new IOException($"could not write the screenshot '{path}'");
        File.Move(tmp, path, true);
        return colours;
    }

    /// <summary>
    /// The frame as shown: drawn directly, the copy read back before it was shown (a copy of it, the caller unloads
    /// it); through the letterbox texture, the letterbox pass drawn again into the window's back buffer and read back
    /// from there, then shown.
    /// </summary>
    private Image ReadWindowFrame()
    {
        if (_direct)
        {
            if (_kept is not { } kept)
                throw new InvalidOperationException("the frame was drawn straight into the window and not kept: set KeepFrames before it is drawn");
            return RL.ImageCopy(kept);
        }
        RL.BeginDrawing();
        DrawLetterbox();
        var img = RL.LoadImageFromScreen();
        RL.EndDrawing();
        return img;
    }

    public byte[] ReadFrame(out int width, out int height)
    {
        var img = ReadWindowFrame();
        width = img.Width;
        height = img.Height;
        var bytes = new byte[width * height * 4];
        Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
        RL.UnloadImage(img);
        return bytes;
    }

    private static int CountColours(Image img)
    {
        var seen = new HashSet<uint>();
        var colors = RL.LoadImageColors(img);
        var n = img.Width * img.Height;
        var step = Math.Max(1, n / 20000);
        for (var i = 0; i < n && seen.Count < 64; i += step)
        {
            var c = colors[i];
            seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        }
        RL.UnloadImageColors(colors);
        return seen.Count;
    }

    private static Raylib_cs.Color ToRl(Color c)
    {
        Color32 k = c;
        return new Raylib_cs.Color(k.r, k.g, k.b, k.a);
    }

    public void Dispose()
    {
        ForgetKeptFrame();
        _runs.Clear();
        if (_vao != 0) { Rlgl.UnloadVertexArray(_vao); Rlgl.UnloadVertexBuffer(_vbo); _vao = 0; }
        foreach (var t in _textures.Values.ToArray()) ReleaseTexture(t);
        if (_target.Id != 0) RL.UnloadRenderTexture(_target);
        RL.CloseWindow();
    }
}

/// <summary>Opens Raylib windows.</summary>
internal sealed class RaylibWindowFactory : IWindowFactory
{
    public IWindow Open(int width, int height, string title, bool hidden = false)
    {
        using var display = DisplayProbe.Check();
        if (display.WhyNot is { } why) throw new NoDisplayException(why);
        return new RaylibWindow(width, height, title, hidden);
    }
}
