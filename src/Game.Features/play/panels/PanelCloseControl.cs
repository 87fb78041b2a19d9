using Engine.Runtime;
using Engine.UI;

/// <summary>A button that closes the panel it belongs to through the panel's close hook (as a tap on the dimmed background does).</summary>
public class PanelCloseControl : MonoBehaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.AddListener(() =>
        {
            var panel = GetComponentInParent<BaseUI>();
            if (panel != null)
            {
                SoundPlay.PlaySFX(Framework.Tables.Table.Sound.sfx_common_btn ?? "");
                panel.OnCloseTrigger();
            }
        });
    }
}
