using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.RaylibBackend;

/// <summary>
/// The window backend: the only place that talks to Raylib for windows, drawing and input.
/// The game draws into a render texture of the letterboxed 9:16 area; the letterbox pass copies that texture, centred,
/// into the window, and screenshots read the window's frame back after that pass.
/// Blending: colours blend over what lies below as usual, while alpha accumulates as coverage (one, one minus source
/// alpha), so the game's render texture stays opaque and every colour is blended exactly once; the letterbox copy
/// does not blend at all. Cameras' own render targets are cleared to transparent and so hold premultiplied colours,
/// which are drawn with premultiplied blending.
/// </summary>
public sealed unsafe class RaylibWindow : IWindow, IRenderTargetBackend
{
    private RenderTexture2D _target;
    private int _viewX, _viewY, _viewW, _viewH;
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
        if (force || vw != _viewW || vh != _viewH)
        {
            if (_target.Id != 0) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(vw, vh);
            RL.SetTextureFilter(_target.Texture, Raylib_cs.TextureFilter.Bilinear);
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
        _textures[t.Id] = t;
        return t;
    }

    public void ReleaseTexture(Texture2D texture)
    {
        if (texture.IsReleased) return;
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
        fixed (byte* p = rgba)
            RL.UpdateTextureRec(t, new Rectangle(0, y0, w, rows), p + (long)y0 * w * 4);
        return true;
    }

    public void BeginFrame(Color clear)
    {
        Stats.BeginFrame();
        UpdateViewport();
        RL.BeginTextureMode(_target);
        // the frame is opaque whatever the clear colour says
        var k = ToRl(clear);
        k.A = 255;
        RL.ClearBackground(k);
        Rlgl.DisableBackfaceCulling();
        UseCoverageBlending(force: true);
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

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex> vertices)
    {
        if (vertices.Length < 3) return;
        Stats.DrawCalls++;
        Stats.Triangles += vertices.Length / 3;
        // render targets are stored bottom row first: their v is flipped
        var flipV = texture?.Native is RenderTexture2D;
        var texId = texture?.Native switch
        {
            Raylib_cs.Texture2D t => t.Id,
            RenderTexture2D rt => rt.Texture.Id,
            _ => Rlgl.GetTextureIdDefault(),
        };
        // a render target holds premultiplied colours: it is drawn premultiplied, its tint premultiplied too
        if (flipV) { Rlgl.DrawRenderBatchActive(); Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); }
        var h = _drawHeight;
        var n = vertices.Length - vertices.Length % 3;
        const int chunk = 3 * 1000;
        for (var start = 0; start < n; start += chunk)
        {
            var end = Math.Min(n, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            // rlgl batches quads best; a triangle is sent as a quad with its last vertex repeated
            for (var i = start; i < end; i += 3)
            {
                Emit(vertices[i], h, flipV); Emit(vertices[i + 1], h, flipV); Emit(vertices[i + 2], h, flipV); Emit(vertices[i + 2], h, flipV);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (flipV) UseCoverageBlending();
    }

    private static void Emit(in Vertex v, float h, bool flipV)
    {
        if (flipV) Rlgl.Color4ub((byte)(v.Color.r * v.Color.a / 255), (byte)(v.Color.g * v.Color.a / 255), (byte)(v.Color.b * v.Color.a / 255), v.Color.a);
        else Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        Rlgl.TexCoord2f(v.UV.X, flipV ? 1f - v.UV.Y : v.UV.Y);
        Rlgl.Vertex2f(v.Position.X, h - v.Position.Y);
    }

    public void SetScissor(RectInt? rect)
    {
        Rlgl.DrawRenderBatchActive();
        if (rect is { } r)
        {
            // render textures are drawn with a top-left origin; scissor takes the bottom-left one of GL
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.x, r.y, Math.Max(0, r.width), Math.Max(0, r.height));
        }
        else Rlgl.DisableScissorTest();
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
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        RL.BeginTextureMode(rt);
        if (clear is { } c)
        {
            // kept premultiplied, as everything drawn into it will be
            var k = ToRl(c);
            RL.ClearBackground(new Raylib_cs.Color((byte)(k.R * k.A / 255), (byte)(k.G * k.A / 255), (byte)(k.B * k.A / 255), k.A));
        }
        Rlgl.DisableBackfaceCulling();
        _drawHeight = target.height;
    }

    public void EndRenderTarget()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
        RL.BeginTextureMode(_target);
        Rlgl.DisableBackfaceCulling();
        _drawHeight = _viewH;
    }

    public void DrawDebugText(string text, float x, float y, float size, Color color)
    {
        Stats.DrawCalls++;
        RL.DrawText(text, (int)x, (int)(_viewH - y - size), (int)size, ToRl(color));
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        RL.EndTextureMode();
        RL.BeginDrawing();
        DrawLetterbox();
        RL.EndDrawing();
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

    /// <summary>The letterbox pass drawn again into the window's back buffer and read back from there, then shown.</summary>
    private Image ReadWindowFrame()
    {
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
