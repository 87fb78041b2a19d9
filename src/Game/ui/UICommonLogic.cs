using System.Numerics;
using com.nimbosdk.sdk;
using Engine.Runtime;
using EventUtil;
using Framework.Tables;

/// <summary>
/// The glue between the panel life cycle and the game's always-present surfaces. (First version: the common panel
/// sounds, the toast and the store's product details that the price texts read; the top bar, the main view and the
/// product request join it with their issues.)
/// </summary>
public class UICommonLogic : S_MonoSingleton<UICommonLogic>
{
    public const string DefaultTipMessagePath = "UIs/FunctionUIs/DefaultTipMessage";

    /// <summary>The last product details the payment service gave, by store product id; may lack products or hold empty fields.</summary>
    public Dictionary<string, Product> m_ProductsInfo = new();

    /// <summary>The toast in use, or none.</summary>
    public TipMessage? message;

    private bool _inited;

    /// <summary>Starts listening to the panel events (once).</summary>
    public void Init()
    {
        if (_inited) return;
        _inited = true;
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIShowBegine, UIShowBegin);
        EventDispatcher.AddEventListener<BaseUI>(EventKey.UIHideBegine, UIHideBegin);
    }

    /// <summary>A panel begins to show: the common panel-show sound when the panel asks for it.</summary>
    public void UIShowBegin(BaseUI panel)
    {
        if (panel != null && panel.m_UIDetail.m_PlayDefaultEntrySound) SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_show ?? "");
    }

    /// <summary>A panel begins to hide: the common panel-close sound when the panel asks for it.</summary>
    public void UIHideBegin(BaseUI panel)
    {
        if (panel != null && panel.m_UIDetail.m_PlayDefaultExitSound) SoundPlay.PlaySFX(Table.Sound.sfx_common_panel_close ?? "");
    }

    /// <summary>Shows <paramref name="str"/> as the toast; a toast already rising starts again from the centre with the new text.</summary>
    public void ShowMessage(string str)
    {
        if (message == null || message.IsDestroyed)
        {
            var go = GameAssets.InstantiateTemplate(DefaultTipMessagePath);
            if (go == null) return;
            var layer = UIManager.Instance?.GetLayerParent(UILayer.TIPS);
            if (layer != null) go.transform.SetParent(layer, false);
            go.transform.localPosition = Vector3.Zero;
            go.transform.localScale = Vector3.One;
            message = go.GetComponent<TipMessage>();
            if (message == null)
            {
                GameAssets.Recycle(go);
                return;
            }
        }
        var toast = message;
        toast.transform.SetAsLastSibling();
        toast.Reset();
        toast.StartAnim(() =>
        {
            GameAssets.Recycle(toast.gameObject);
            toast.Reset();
            if (ReferenceEquals(message, toast)) message = null;
        });
        toast.setTip(str);
    }
}
