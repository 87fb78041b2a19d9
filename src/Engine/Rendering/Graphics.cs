using Engine.Runtime;

namespace Engine.Rendering;

/// <summary>The drawing entry point: the current backend and the ordered render passes of a frame.</summary>
public static class Graphics
{
    private static IRenderBackend _backend = new HeadlessBackend();
    private static readonly List<(int order, string name, Action<IRenderBackend> pass)> Passes = new();

    public static IRenderBackend Backend { get => _backend; set => _backend = value ?? new HeadlessBackend(); }

    /// <summary>The colour the screen is cleared to before the passes run.</summary>
    public static Color ClearColor { get; set; } = Palette.Cream;

    static Graphics()
    {
        ResetRegistry.Register("Graphics", () => { Passes.Clear(); _passesInOrder = null; ClearColor = Palette.Cream; _backend = new HeadlessBackend(); }, -40);
    }

    /// <summary>Adds (or replaces, by name) a render pass; lower order draws first.</summary>
    public static void AddPass(string name, int order, Action<IRenderBackend> pass)
    {
        Passes.RemoveAll(p => p.name == name);
        Passes.Add((order, name, pass));
        Passes.Sort((a, b) => a.order.CompareTo(b.order));
        _passesInOrder = null;
    }

    public static void RemovePass(string name)
    {
        Passes.RemoveAll(p => p.name == name);
        _passesInOrder = null;
    }

    // the passes of a frame, kept until they change (a pass may add or remove passes while the frame draws)
    private static (int order, string name, Action<IRenderBackend> pass)[]? _passesInOrder;

    /// <summary>Draws one frame: clear, every pass in order, present.</summary>
    public static void RenderFrame()
    {
        var b = _backend;
        b.BeginFrame(ClearColor);
        foreach (var (_, name, pass) in _passesInOrder ??= Passes.ToArray())
        {
            try { pass(b); }
            catch (Exception e) { EngineLog.Exception(e, $"render pass '{name}'"); }
        }
        b.SetScissor(null);
        b.EndFrame();
    }
}
