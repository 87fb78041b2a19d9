/// <summary>The title panel shown once the game is ready.</summary>
public class UIGameLogin : BaseUI
{
    /// <summary>The hidden debug tap code, checked every frame while the login or loading panel exists.</summary>
    public static void OpenDebug() { }
}
