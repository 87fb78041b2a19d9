using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using Framework.Tables;

/// <summary>
/// The sandbox checkout that the payment SDK's desktop stand-in draws over the game, above the network-wait mask as a
/// phone store's payment sheet is: the product, its price, and the four answers Approve, Decline, Pending and "Approve
/// but lose confirmation". The answer goes back to the stand-in, which carries the payment through the sandbox store.
/// A checkout that cannot be drawn answers Decline, so nothing is paid unseen.
/// </summary>
public class UISandboxCheckout : MonoBehaviour
{
    public const string TemplatePath = "UIs/FunctionUIs/Shop/UISandboxCheckout";
    public const string NodeName = "UISandboxCheckout";

    public Text? productText, priceText;
    public Button? approveBtn, declineBtn, pendingBtn, loseBtn;

    private Action<string>? _answer;

    /// <summary>Shows the checkout for a purchase; <paramref name="answer"/> is told the chosen outcome once.</summary>
    public static void Open(SandboxCheckout purchase, Action<string> answer)
    {
        var canvas = UIManager.Instance?.m_Canvas;
        var go = canvas == null ? null : Framework.Asset.Res.LoadResource<GameObject>(TemplatePath);
        var checkout = go?.GetComponent<UISandboxCheckout>();
        if (checkout == null || canvas == null)
        {
            DebugUtil.LogError("UISandboxCheckout: the sandbox checkout cannot be shown; the payment is declined");
            if (go != null) EngineObject.Destroy(go);
            answer(NimboDesktopStore.Cancel);
            return;
        }
        go!.name = NodeName;
        go.transform.SetParent(canvas.transform, false);
        go.transform.SetAsLastSibling();
        go.SetActive(true);
        checkout.Show(purchase, answer);
    }

    private void Show(SandboxCheckout purchase, Action<string> answer)
    {
        _answer = answer;
        var row = Table.Store.GetAll().FirstOrDefault(r => r.ProductId == purchase.ProductId);
        if (productText != null) productText.text = row?.Name is { Length: > 0 } name ? LanguageTool.Get(name) : purchase.ProductId;
        if (priceText != null) priceText.text = "$" + (purchase.Price / 100m).ToString("0.00", CultureInfo.InvariantCulture);
        Wire(approveBtn, NimboDesktopStore.Approve);
        Wire(declineBtn, NimboDesktopStore.Cancel);
        Wire(pendingBtn, NimboDesktopStore.Pending);
        Wire(loseBtn, NimboDesktopStore.Lose);
    }

    private void Wire(Button? button, string outcome)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Choose(outcome));
    }

    /// <summary>Answers the stand-in and closes the checkout.</summary>
    public void Choose(string outcome)
    {
        CommonUtil.PlayCommonBtnSound();
        var answer = _answer;
        _answer = null;
        EngineObject.Destroy(gameObject);
        answer?.Invoke(outcome);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register(NodeName, Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var root = UIKit.PanelRoot(NodeName);
        var checkout = root.gameObject.AddComponent<UISandboxCheckout>();
        UIKit.Blocker(root, "Dim", new Color(0, 0, 0, 0.45f));
        var body = UIKit.Panel(root, "Body", new Vector2(620, 700), Color.white);
        UIKit.Ribbon(body, new UIKit.RibbonLook(new Vector2(420, 80), new Vector2(400, 70), 40), "Sandbox_Checkout_Title", "Sandbox checkout");
        var product = UIKit.Label(body, "Product", "", 38, Palette.Wood);
        UIKit.Place(product.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(540, 60));
        product.Fit(20, 38);
        checkout.productText = product;
        var price = UIKit.Label(body, "Price", "", 52, Palette.Wood);
        UIKit.Place(price.rectTransform, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(540, 70));
        checkout.priceText = price;
        checkout.approveBtn = UIKit.LocalisedButton(body, "Approve", "Sandbox_Approve", "Approve", Palette.Leaf, new Vector2(0, -300), new Vector2(480, 88), 34, new Vector2(0.5f, 1));
        checkout.declineBtn = UIKit.LocalisedButton(body, "Decline", "Sandbox_Decline", "Decline", Palette.Coral, new Vector2(0, -400), new Vector2(480, 88), 34, new Vector2(0.5f, 1));
        checkout.pendingBtn = UIKit.LocalisedButton(body, "Pending", "Sandbox_Pending", "Pending", Palette.Sky, new Vector2(0, -500), new Vector2(480, 88), 34, new Vector2(0.5f, 1));
        checkout.loseBtn = UIKit.LocalisedButton(body, "Lose", "Sandbox_Lose", "Approve but lose confirmation", Palette.Gold, new Vector2(0, -600), new Vector2(480, 88), 30, new Vector2(0.5f, 1));
        return root.gameObject;
    }
}
