using Engine.Runtime;

namespace Engine.Rendering.Text;

public static partial class FontLibrary
{
    /// <summary>File of the default face (in <see cref="FontsFolder"/>).</summary>
    public const string DefaultFontFile = "Comfortaa-Bold.ttf";
    /// <summary>File of the lighter face of the same family; its bold face is the default one.</summary>
    public const string RegularFontFile = "Comfortaa-Regular.ttf";
    /// <summary>File of the CJK face every shipped font falls back to.</summary>
    public const string FallbackFontFile = "wqy-microhei.ttc";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Font> Fonts = new(StringComparer.OrdinalIgnoreCase);
    private static Font? _default;
    private static Font? _fallback;
    private static string? _folder;

    static FontLibrary()
    {
        ResetRegistry.Register("FontLibrary", Reset, -30);
    }

    private static void Reset()
    {
        lock (Gate)
        {
            Fonts.Clear();
            _default = null;
            _fallback = null;
            _folder = null;
        }
    }

    /// <summary>
    /// The folder the shipped fonts are read from: "fonts" beside the executable; when that is missing, the
    /// first "content/fonts" found walking up from it (tests and tools running from a bin folder).
    /// </summary>
    public static string FontsFolder
    {
        get { lock (Gate) return _folder ??= FindFontsFolder(); }
        set { lock (Gate) _folder = value; }
    }

    /// <summary>
    /// What fonts loaded without a rasteriser of their own draw their glyphs with; the hosts give the platform's.
    /// Null: texts are measured but not drawn. A reset keeps it: it belongs to the platform, not to the run.
    /// </summary>
    public static IGlyphRasterizer? Rasterizer { get; set; }

    /// <summary>The friendly rounded Latin face with the CJK face as its fallback; loaded on first use.</summary>
    public static Font Default
    {
        get
        {
            lock (Gate)
            {
                if (_default != null) return _default;
                var f = Get(Path.GetFileNameWithoutExtension(DefaultFontFile));
                if (f == null)
                {
                    EngineLog.Error($"the default font '{DefaultFontFile}' is missing from '{FontsFolder}'; texts will not be drawn");
                    f = Font.CreateEmpty("Missing");
                }
                return _default = f;
            }
        }
    }

    /// <summary>
    /// A font by name: one registered under that name, else a font file of that name (.ttf, .otf, .ttc) in
    /// <see cref="FontsFolder"/>, loaded with the CJK fallback. Null when there is none.
    /// </summary>
    public static Font? Get(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            if (Fonts.TryGetValue(name, out var f)) return f;
            if (name.Equals("Default", StringComparison.OrdinalIgnoreCase)) return Default;
            // a name, never a path: nothing outside the fonts folder is read
            if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains("..")) return null;
            foreach (var ext in new[] { "", ".ttf", ".otf", ".ttc" })
            {
                var file = name + ext;
                if (ext == "" && Path.GetExtension(name).Length == 0) continue;
                if (!File.Exists(Path.Combine(FontsFolder, file))) continue;
                var loaded = LoadShipped(file);
                if (loaded == null) return null;
                Fonts[name] = loaded;
                return loaded;
            }
            return null;
        }
    }

    /// <summary>Registers a font under a name (replacing any font of that name).</summary>
    public static void Register(string name, Font font)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(font);
        lock (Gate) Fonts[name] = font;
    }

    /// <summary>Loads a file of the fonts folder, wiring the CJK fallback and the bold face; logs and returns null on failure.</summary>
    private static Font? LoadShipped(string file)
    {
        if (file.Equals(FallbackFontFile, StringComparison.OrdinalIgnoreCase)) return Fallback();
        var path = Path.Combine(FontsFolder, file);
        Font font;
        try { font = Font.Load(path); }
        catch (Exception e)
        {
            EngineLog.Error($"font '{path}' could not be loaded: {e.Message}");
            return null;
        }
        if (Fallback() is { } cjk) font.fallbacks.Add(cjk);
        if (file.Equals(RegularFontFile, StringComparison.OrdinalIgnoreCase))
            font.bold = Get(Path.GetFileNameWithoutExtension(DefaultFontFile));
        Fonts.TryAdd(font.name, font);
        return font;
    }

    private static Font? Fallback()
    {
        if (_fallback != null) return _fallback;
        var path = Path.Combine(FontsFolder, FallbackFontFile);
        try { _fallback = Font.Load(path); }
        catch (Exception e)
        {
            EngineLog.Error($"fallback font '{path}' could not be loaded: {e.Message}");
            return null;
        }
        Fonts.TryAdd(_fallback.name, _fallback);
        return _fallback;
    }

    private static string FindFontsFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }
}
