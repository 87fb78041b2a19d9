/*
 * Shows an animated explanation of one currency, using clip data built in code from the item
 * icons. Build creates four animated graphics inside a dimmed full-size click area, all switched
 * off. InitData then picks one by the type it is given, and OnShowBegin puts it in the resting
 * pose, fully transparent. From there Update drives the fade frame by frame through _fade and
 * starts the pop once the fade is complete. OnHideEnd returns the graphic to the transparent
 * resting pose, so the next showing starts clean.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;

/// <summary>
/// The help tip of one currency: an animation that explains it (stars, flowers, activity coins or the piggy bank),
/// opened with the <see cref="CommonSpineTipsType"/> to explain. Only that currency's animation shows: it holds its
/// "nothing" pose while it fades in over 0.1 s, then plays "appear" once. A tap anywhere hides the tip.
/// </summary>
public class UICurrencyTips : BaseUI
{
    public const string PanelName = UIModuleEnum.UICurrencyTips;
    public const string Nothing = "nothing", Appear = "appear";
    public const float FadeSeconds = 0.1f;

    public SkeletonGraphic? m_StarSpineAni, m_FlowerSpineAni, m_ACoinSpineAni, m_PiggyBankSpineAni;
    public Button? m_ClickArea;

    [NotCopied] public bool isInit;
    /// <summary>
    /// Kept between openings: opening without a usable argument shows the last type again, or Star
    /// if none was ever given.
    /// </summary>
    [NotCopied] public CommonSpineTipsType m_CurrencyType = CommonSpineTipsType.Star;
    [NotCopied] public SkeletonGraphic? m_CurrentSpineAni;
    /// <summary>
    /// Holds only the graphics that are present, so the loops over it need no null checks.
    /// </summary>
    [NotCopied] public readonly Dictionary<CommonSpineTipsType, SkeletonGraphic> m_EmptySpineDic = new();

    // seconds into the fade, or none when no fade runs
    private float? _fade;

    public override void InitData(object?[]? objs)
    {
        // Runs on the first opening only; repeating it would add another click listener each time,
        // and one tap would then call Hide several times.
        if (!isInit)
        {
            isInit = true;
            m_ClickArea?.onClick.AddListener(() => Hide(false));
            Register(CommonSpineTipsType.Star, m_StarSpineAni);
            Register(CommonSpineTipsType.Flower, m_FlowerSpineAni);
            Register(CommonSpineTipsType.ACoin, m_ACoinSpineAni);
            Register(CommonSpineTipsType.PiggyBank, m_PiggyBankSpineAni);
            m_CurrentSpineAni = m_StarSpineAni;
        }
        // Only an array of exactly one element is read. A single element of another type is
        // logged, while null or any other length silently keeps the current type.
        if (objs is { Length: 1 } && objs[0] is CommonSpineTipsType type) m_CurrencyType = type;
        else if (objs is { Length: 1 }) DebugUtil.LogError("UICurrencyTips: the argument is not a currency tip type; the last one shows");
        // Visits all registered graphics, not just the new one, because the one shown last time
        // has to be switched off.
        foreach (var (kind, ani) in m_EmptySpineDic)
        {
            var shown = kind == m_CurrencyType;
            ani.gameObject.SetActive(shown);
            if (shown) m_CurrentSpineAni = ani;
        }
    }

    private void Register(CommonSpineTipsType type, SkeletonGraphic? ani)
    {
        if (ani != null) m_EmptySpineDic[type] = ani;
    }

    public override void OnShowBegin()
    {
        base.OnShowBegin();
        var ani = m_CurrentSpineAni;
        if (ani == null) return;
        // The pose loops so that it holds for the whole fade, however long a frame takes. Alpha
        // goes to 0 before _fade is set, so the fade starts from an invisible graphic.
        ani.AnimationState?.SetAnimation(0, Nothing, true);
        SetAlpha(ani, 0);
        _fade = 0;
    }

    protected override void Update()
    {
        base.Update();
        if (_fade is not { } t || m_CurrentSpineAni == null) return;
        // Unscaled time keeps the fade running when the time scale is 0. With frames of 0.04 s the
        // alpha goes 0.4, 0.8 and then 1, as 0.12 / 0.1 is capped, and that third frame also
        // starts the pop.
        t += Time.unscaledDeltaTime;
        SetAlpha(m_CurrentSpineAni, Math.Min(1, t / FadeSeconds));
        if (t < FadeSeconds)
        {
            _fade = t;
            return;
        }
        // Cleared before the pop starts, so later frames return early and "appear" is not
        // restarted on each of them.
        _fade = null;
        m_CurrentSpineAni.AnimationState?.SetAnimation(0, Appear, false);
    }

    public override void OnHideEnd()
    {
        base.OnHideEnd();
        // Stops a fade that the hide interrupted; otherwise a later Update could raise the alpha
        // again and start the pop.
        _fade = null;
        var ani = m_CurrentSpineAni;
        if (ani == null) return;
        ani.AnimationState?.SetAnimation(0, Nothing, true);
        SetAlpha(ani, 0);
    }

    private static void SetAlpha(SkeletonGraphic ani, float alpha)
    {
        var c = ani.color;
        ani.color = new Color(c.r, c.g, c.b, alpha);
    }

    // ------------------------------------------------------------------ template

    public static void RegisterTemplate() => TemplateRegistry.Register("UICurrencyTips", Build);

    private static GameObject Build(TemplateDescriptor d)
    {
        var panel = PanelSettings.Root<UICurrencyTips>("UICurrencyTips", d, out var root);
        var click = UIKit.Image(root, "ClickArea", UIKit.WhiteSprite, new Color(0, 0, 0, 0.45f), true);
        click.rectTransform.Stretch();
        panel.m_ClickArea = click.gameObject.AddComponent<Button>();
        // The click area is also the main object, and the body with the four graphics hangs below
        // it.
        panel.m_MainObj = click.gameObject;
        var body = UIKit.Panel(click.transform, "Body", new Vector2(560, 560));
        panel.m_StarSpineAni = Tip(body, "m_StarSpineAni", "Texture/ItemIcon/Item_2", Palette.Gold, "CurrencyTips_Star");
        panel.m_FlowerSpineAni = Tip(body, "m_FlowerSpineAni", "Texture/ItemIcon/Item_3", Palette.Coral, "CurrencyTips_Flower");
        panel.m_ACoinSpineAni = Tip(body, "m_ACoinSpineAni", "Texture/ItemIcon/Item_5", Palette.Sky, "CurrencyTips_ACoin");
        panel.m_PiggyBankSpineAni = Tip(body, "m_PiggyBankSpineAni", "Texture/ItemIcon/Item_1", Palette.Leaf, "CurrencyTips_PiggyBank");
        return root.gameObject;
    }

    // one currency's animation: its icon held small ("nothing") or popping up to its size ("appear"), with its caption
    private static SkeletonGraphic Tip(RectTransform body, string name, string art, Color fallback, string textId)
    {
        var rt = UIKit.Rect(name, body);
        rt.Stretch();
        var graphic = rt.gameObject.AddComponent<SkeletonGraphic>();
        // A missing sprite is replaced by a star in the fallback colour, so the tip has a picture
        // either way.
        var data = TipData(name, GameAssets.LoadSprite(art) ?? UIKit.Star(fallback));
        graphic.skeletonDataAsset = SkeletonDataAsset.CreateRuntimeInstance(data, data.Scale);
        // Taps must pass through the graphic to the click area, which closes the tip.
        graphic.raycastTarget = false;
        var caption = UIKit.Label(rt, "Caption", textId, 32, Palette.Wood);
        UIKit.Localise(caption, textId);
        UIKit.Place(caption.rectTransform, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(480, 140));
        caption.Fit(18, 32);
        // Starts inactive; InitData activates the one that matches the type. The caption is a
        // child and follows it.
        rt.gameObject.SetActive(false);
        return graphic;
    }

    private static SkeletonData TipData(string name, Sprite icon)
    {
        var data = new SkeletonData(name) { Scale = 0.01f };
        var root = data.AddSlot("root");
        var slot = data.AddSlot("icon", root);
        slot.Y = 60;
        // Scales the longer side of the icon to 220 units: a 110 x 80 sprite gets 2 and becomes
        // 220 x 160. The inner Max avoids dividing by zero for an empty sprite.
        slot.ScaleX = slot.ScaleY = 220f / Math.Max(1, Math.Max(icon.rect.width, icon.rect.height));
        slot.AttachmentName = "icon";
        data.AddSkin("default").SetAttachment("icon", new ClipImage(name + " icon", icon));
        var nothing = new ClipAnimation(Nothing, 0.1f);
        // Two equal keys hold the scale at 0.3. They sit on the root slot, so they multiply with
        // the icon's own fitting scale instead of replacing it.
        var hold = new ClipTimeline(root.Index, TimelineProperty.Scale);
        hold.AddKey(0, new Vector4(0.3f, 0.3f, 0, 0));
        hold.AddKey(0.1f, new Vector4(0.3f, 0.3f, 0, 0));
        nothing.Timelines.Add(hold);
        var appear = new ClipAnimation(Appear, 0.45f);
        var pop = new ClipTimeline(root.Index, TimelineProperty.Scale);
        // Starts at the same 0.3 as the resting pose, so the change of animation does not jump; it
        // overshoots to 1.12 at 0.25 s and settles at 1 at 0.45 s.
        pop.AddKey(0, new Vector4(0.3f, 0.3f, 0, 0));
        pop.AddKey(0.25f, new Vector4(1.12f, 1.12f, 0, 0));
        pop.AddKey(0.45f, new Vector4(1, 1, 0, 0));
        appear.Timelines.Add(pop);
        data.Animations.Add(nothing);
        data.Animations.Add(appear);
        data.ComputeBounds();
        return data;
    }
}
