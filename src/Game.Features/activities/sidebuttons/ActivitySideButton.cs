using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// What the activity side buttons share: the time they compare with (the server time once it is known, above 100,
/// else the device clock), the frames of their periodic checks (every 15th), their count-down and the panels they open.
/// </summary>
public abstract class ActivitySideButton : BaseSideButton
{
    /// <summary>Periodic checks run when the frame count is divisible by this.</summary>
    public const int CheckEveryFrames = 15;

    /// <summary>The count-down on the button, when the template gives one.</summary>
    public UICountDown? countDown;

    /// <summary>Now, for the activity tests: the server time when it is above 100, else the device clock.</summary>
    public static int Now => UICountDown.Now(true);

    /// <summary>Whether this frame runs the periodic checks.</summary>
    public static bool IsCheckFrame => Time.frameCount % CheckEveryFrames == 0;

    /// <summary>Opens a panel by name through the UI manager; an empty name opens nothing.</summary>
    protected static void Open(string? uiName, params object?[] args)
    {
        if (string.IsNullOrEmpty(uiName)) return;
        UIManager.Instance?.ShowUI(uiName, args);
    }

    /// <summary>Plays the common button sound.</summary>
    protected static void PlayCommonSound() => SoundPlay.PlaySFX(Table.Sound.sfx_common_btn ?? "");

    /// <summary>Counts down to <paramref name="end"/> in server time; the end runs <paramref name="onEnd"/>.</summary>
    protected void CountTo(int end, Action? onEnd)
    {
        if (countDown != null) countDown.SetData(end, onEnd, true);
    }

    /// <summary>Shows a picture on an image at its own size; a missing picture is logged and the image keeps its own.</summary>
    protected static void SetIcon(Image? image, string path)
    {
        if (image == null || string.IsNullOrEmpty(path)) return;
        var sprite = Framework.Asset.Res.LoadResource<Engine.Rendering.Sprite>(path);
        if (sprite == null)
        {
            Engine.Runtime.EngineLog.Error("the side button's icon '" + path + "' cannot be loaded; the button keeps its picture");
            return;
        }
        image.sprite = sprite;
        image.SetNativeSize();
    }
}
