using Engine.Runtime;

/// <summary>The builders of the play panels' templates, registered by name (their descriptors are under UIs/GameWord/UILevel).</summary>
public static class PlayTemplates
{
    /// <summary>Registers every builder with the template registry (again after a reset).</summary>
    public static void RegisterAll()
    {
        TemplateRegistry.Register(LevelManager.CommonPlayPanel, d => BuildPlaceholder(LevelManager.CommonPlayPanel, d));
        TemplateRegistry.Register(LevelManager.ActivityPlayPanel, d => BuildPlaceholder(LevelManager.ActivityPlayPanel, d));
    }

    private static GameObject BuildPlaceholder(string name, TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<PlayScreenPlaceholder>(name, d, out var root);
        panel.m_MainObj = root.gameObject;
        return root.gameObject;
    }
}
