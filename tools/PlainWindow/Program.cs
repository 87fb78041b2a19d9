using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PlainWindow;

/// <summary>
/// The window benchmark's baseline: a plain Raylib-cs program, no engine code. It draws what a recording of the game's
/// frames holds (tools/Bench writes it: <c>window-record SCREEN FILE</c>): the same pictures at their sizes and filters,
/// the same triangles with the same blending, clips and render targets, and the same passes: straight into the window,
/// or, where the game's frame was letterboxed, into a render texture of the game's screen then copied into the window
/// without blending; the frame is cleared before its first triangles, in the colour of a cover or not at all when a
/// cover leaves the clear out, as the game's window backend does. The recorded
/// frames are played again and again at 30 fps; after 150 frames the CPU of the whole process is measured over 300.
/// Usage: PlainWindow RECORDING. Prints "RESULT cpu-ms-per-frame fps peak-MiB rasteriser-ms-per-frame"; --about says what
/// it is. PlainWindow --first-frame opens the window, draws one frame and closes it, and prints "RESULT ms": the time
/// from the process's start to that frame shown (the cold start's baseline).
/// </summary>
public static unsafe class Program
{
    private const int SettleFrames = 150, MeasureFrames = 300;
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private enum Blend : byte { Opaque, Coverage, Premultiplied }

    private enum Op : byte { BeginFrame = 1, Draw = 2, Scissor = 3, BeginTarget = 4, EndTarget = 5, EndFrame = 6, Cover = 7 }

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public byte R, G, B, A;
    }

    private sealed class Command
    {
        public Op Op;
        public int Texture;
        public Blend Blend;
        public bool Flag;
        public Color Colour;
        public int X, Y, W, H;
        public Vertex[] Vertices = Array.Empty<Vertex>();
    }

    private sealed class Picture
    {
        public int Id, Width, Height;
        public bool RenderTarget, Point;
        public byte[]? Rgba;
        public Texture2D Texture;
        public RenderTexture2D Target;
    }

    public static int Main(string[] args)
    {
        if (args is ["--about"])
        {
            Console.WriteLine("a plain Raylib-cs program (no engine code)");
            return 0;
        }
        if (args is ["--first-frame"]) return FirstFrame();
        if (args.Length != 1) { Console.Error.WriteLine("usage: PlainWindow RECORDING | --first-frame | --about"); return 2; }
        using var file = new BinaryReader(File.OpenRead(args[0]));
        if (new string(file.ReadChars(6)) != "WHREC2") { Console.Error.WriteLine("not a recording of the window benchmark"); return 2; }
        int width = file.ReadInt32(), height = file.ReadInt32();
        var bars = ReadColour(file);
        var pictures = new Dictionary<int, Picture>();
        for (var n = file.ReadInt32(); n > 0; n--)
        {
            var p = new Picture { Id = file.ReadInt32(), RenderTarget = file.ReadBoolean(), Width = file.ReadInt32(), Height = file.ReadInt32(), Point = file.ReadBoolean() };
            if (!p.RenderTarget) p.Rgba = file.ReadBytes(p.Width * p.Height * 4);
            pictures[p.Id] = p;
        }
        var frames = new List<List<Command>>();
        for (var n = file.ReadInt32(); n > 0; n--) frames.Add(ReadFrame(file));
        if (frames.Count == 0) { Console.Error.WriteLine("the recording holds no frame"); return 2; }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "plain Raylib-cs");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 3; }
        Raylib.SetTargetFPS(30);
        foreach (var p in pictures.Values)
        {
            if (p.RenderTarget)
            {
                p.Target = Raylib.LoadRenderTexture(p.Width, p.Height);
                Raylib.SetTextureFilter(p.Target.Texture, TextureFilter.Bilinear);
                continue;
            }
            fixed (byte* px = p.Rgba)
                p.Texture = Raylib.LoadTextureFromImage(new Image { Data = px, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(p.Texture, p.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(p.Texture, TextureWrap.Clamp);
            p.Rgba = null;
        }
        var screen = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);

        var process = Process.GetCurrentProcess();
        TimeSpan cpu0 = default;
        Dictionary<string, double> threads0 = new();
        var wall = new Stopwatch();
        for (var frame = 0; frame < SettleFrames + MeasureFrames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == SettleFrames)
            {
                process.Refresh();
                cpu0 = process.TotalProcessorTime;
                threads0 = ThreadTimes();
                wall.Restart();
            }
            // PLAINWINDOW_SHOT=FILE saves the last frame as shown, to compare it with the game's (WINDOWBENCH_SHOT)
            var shot = frame == SettleFrames + MeasureFrames - 1 ? Environment.GetEnvironmentVariable("PLAINWINDOW_SHOT") : null;
            Draw(frames[frame % frames.Count], pictures, screen, width, height, bars, string.IsNullOrEmpty(shot) ? null : shot);
        }
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpu0).TotalMilliseconds / MeasureFrames;
        var fps = MeasureFrames / wall.Elapsed.TotalSeconds;
        var raster = (ThreadTimes().GetValueOrDefault("llvmpipe") - threads0.GetValueOrDefault("llvmpipe")) / MeasureFrames;
        var peak = PeakMiB();
        foreach (var p in pictures.Values)
            if (p.RenderTarget) Raylib.UnloadRenderTexture(p.Target); else Raylib.UnloadTexture(p.Texture);
        Raylib.UnloadRenderTexture(screen);
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RESULT {cpu:F3} {fps:F2} {peak:F1} {raster:F3}"));
        return 0;
    }

    /// <summary>A bare window: opened, one frame cleared and shown; the milliseconds since the process started.</summary>
    private static int FirstFrame()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "plain Raylib-cs");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 3; }
        Raylib.SetTargetFPS(30);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(251, 243, 228, 255));
        Raylib.EndDrawing();
        var ms = (DateTime.Now - started).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"RESULT {ms:F1}"));
        return 0;
    }

    private static Color ReadColour(BinaryReader r) => new(r.ReadByte(), r.ReadByte(), r.ReadByte(), r.ReadByte());

    private static List<Command> ReadFrame(BinaryReader r)
    {
        var list = new List<Command>();
        while (true)
        {
            var c = new Command { Op = (Op)r.ReadByte() };
            switch (c.Op)
            {
                case Op.BeginFrame: c.Colour = ReadColour(r); c.Flag = r.ReadBoolean(); break;
                case Op.Cover: c.Flag = r.ReadBoolean(); c.Colour = ReadColour(r); break;
                case Op.Scissor:
                    c.Flag = r.ReadBoolean();
                    c.X = r.ReadInt32(); c.Y = r.ReadInt32(); c.W = r.ReadInt32(); c.H = r.ReadInt32();
                    break;
                case Op.Draw:
                    c.Texture = r.ReadInt32();
                    c.Blend = (Blend)r.ReadByte();
                    c.Vertices = new Vertex[r.ReadInt32()];
                    r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(c.Vertices.AsSpan()));
                    break;
                case Op.BeginTarget:
                    c.Texture = r.ReadInt32();
                    c.Flag = r.ReadBoolean();
                    c.Colour = ReadColour(r);
                    break;
                case Op.EndTarget: break;
                case Op.EndFrame: list.Add(c); return list;
                default: throw new InvalidDataException($"unknown command {(byte)c.Op}");
            }
            list.Add(c);
        }
    }

    /// <summary>
    /// One frame: drawn into the window, or into the screen's render texture and then copied into the window; the screen
    /// is cleared before its first triangles, unless a cover left the clear out.
    /// </summary>
    private static void Draw(List<Command> frame, Dictionary<int, Picture> pictures, RenderTexture2D screen, int width, int height, Color bars, string? shot)
    {
        var drawHeight = (float)height;
        Blend? blending = null;
        var letterboxed = false;
        var inTarget = false;
        Color? clear = null;
        void ClearIfPending()
        {
            if (inTarget || clear is not { } k) return;
            clear = null;
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(k);
        }
        foreach (var c in frame)
        {
            switch (c.Op)
            {
                case Op.BeginFrame:
                    letterboxed = c.Flag;
                    if (letterboxed) Raylib.BeginTextureMode(screen); else Raylib.BeginDrawing();
                    clear = c.Colour with { A = 255 };
                    Rlgl.DisableBackfaceCulling();
                    blending = null;
                    break;
                case Op.Cover:
                    if (!inTarget) clear = c.Flag ? c.Colour with { A = 255 } : null;
                    else if (c.Flag)
                    {
                        var k = c.Colour;
                        Rlgl.DrawRenderBatchActive();
                        Raylib.ClearBackground(new Color((byte)(k.R * k.A / 255), (byte)(k.G * k.A / 255), (byte)(k.B * k.A / 255), k.A));
                    }
                    break;
                case Op.Scissor:
                    Rlgl.DrawRenderBatchActive();
                    if (c.Flag)
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(c.X, c.Y, Math.Max(0, c.W), Math.Max(0, c.H));
                    }
                    else Rlgl.DisableScissorTest();
                    break;
                case Op.Draw:
                    ClearIfPending();
                    if (blending != c.Blend)
                    {
                        UseBlending(c.Blend);
                        blending = c.Blend;
                    }
                    DrawTriangles(c, pictures, drawHeight);
                    break;
                case Op.BeginTarget:
                    Rlgl.DrawRenderBatchActive();
                    Raylib.EndTextureMode();
                    var target = pictures[c.Texture];
                    Raylib.BeginTextureMode(target.Target);
                    if (c.Flag)
                    {
                        var k = c.Colour;
                        Raylib.ClearBackground(new Color((byte)(k.R * k.A / 255), (byte)(k.G * k.A / 255), (byte)(k.B * k.A / 255), k.A));
                    }
                    Rlgl.DisableBackfaceCulling();
                    drawHeight = target.Height;
                    inTarget = true;
                    break;
                case Op.EndTarget:
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    Raylib.EndTextureMode();
                    if (letterboxed) Raylib.BeginTextureMode(screen);
                    Rlgl.DisableBackfaceCulling();
                    drawHeight = height;
                    inTarget = false;
                    break;
                case Op.EndFrame:
                    ClearIfPending();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableScissorTest();
                    if (!letterboxed)
                    {
                        SaveShot(shot);
                        Raylib.EndDrawing();
                        break;
                    }
                    Raylib.EndTextureMode();
                    // the copy into the window: the bars' colour, then the screen's texture without blending
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(bars);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableColorBlend();
                    Raylib.DrawTexturePro(screen.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableColorBlend();
                    UseBlending(Blend.Coverage);
                    SaveShot(shot);
                    Raylib.EndDrawing();
                    break;
            }
        }
    }

    /// <summary>Saves the window's back buffer, about to be shown, to the file (when one is given).</summary>
    private static void SaveShot(string? shot)
    {
        if (shot == null) return;
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The game's three blendings: none (opaque pictures in opaque colours), colours over what lies below with alpha
    /// adding up as coverage, and premultiplied colours (what render targets hold).
    /// </summary>
    private static void UseBlending(Blend blend)
    {
        Rlgl.DrawRenderBatchActive();
        if (blend == Blend.Opaque)
        {
            Rlgl.DisableColorBlend();
            return;
        }
        Rlgl.EnableColorBlend();
        if (blend == Blend.Premultiplied) Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        else
        {
            // a changed factor makes rlgl set the factors again (it skips a blend mode it believes set)
            Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        }
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The triangles through rlgl's batch; Raylib's targets have their origin at the top left, render targets store v flipped and premultiplied colours.</summary>
    private static void DrawTriangles(Command c, Dictionary<int, Picture> pictures, float drawHeight)
    {
        var texture = Rlgl.GetTextureIdDefault();
        var fromTarget = false;
        if (c.Texture != 0 && pictures.TryGetValue(c.Texture, out var p))
        {
            fromTarget = p.RenderTarget;
            texture = p.RenderTarget ? p.Target.Texture.Id : p.Texture.Id;
        }
        // rlgl's batch: a texture change may open a draw in the batch's last mode, and a mode change resets the texture,
        // so the texture is set again once the draw is in triangle mode
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        foreach (ref var v in c.Vertices.AsSpan())
        {
            if (fromTarget)
            {
                Rlgl.Color4ub((byte)(v.R * v.A / 255), (byte)(v.G * v.A / 255), (byte)(v.B * v.A / 255), v.A);
                Rlgl.TexCoord2f(v.U, 1f - v.V);
            }
            else
            {
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.TexCoord2f(v.U, v.V);
            }
            Rlgl.Vertex2f(v.X, drawHeight - v.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>CPU milliseconds so far of the process's threads, summed by thread name (the rasteriser's threads share one).</summary>
    private static Dictionary<string, double> ThreadTimes()
    {
        var d = new Dictionary<string, double>();
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var close = stat.LastIndexOf(')');
                var name = new string(stat[(stat.IndexOf('(') + 1)..close].Where(ch => !char.IsDigit(ch)).ToArray()).TrimEnd(':', '-', ' ');
                if (name.Length == 0) name = "thread";
                var f = stat[(close + 2)..].Split(' ');
                d[name] = d.GetValueOrDefault(name) + (double.Parse(f[11]) + double.Parse(f[12])) * 10;
            }
            catch (IOException) { }
        }
        return d;
    }

    /// <summary>The most memory the process has held (resident), from the kernel's record.</summary>
    private static double PeakMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:"))
                return double.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        return 0;
    }
}
