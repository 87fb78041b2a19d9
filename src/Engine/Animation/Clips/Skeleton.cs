using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>One part of a skeleton as it stands now: its place, colour and the attachment it shows.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Skeleton skeleton)
    {
        Data = data;
        Skeleton = skeleton;
        SetToSetupPose();
    }

    public SlotData Data { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;
    public Slot? Parent => Data.Parent == null ? null : Skeleton.Slots[Data.Parent.Index];

    public float X, Y, Rotation, ScaleX, ScaleY;
    public float R, G, B, A;

    /// <summary>The attachment name shown (null: the part shows nothing).</summary>
    public string? AttachmentName { get; set; }

    /// <summary>The image the attachment name shows with the skeleton's skin (null when there is none).</summary>
    public ClipImage? Attachment => Skeleton.Data.ResolveAttachment(Skeleton.Skin, Data.Name, AttachmentName);

    /// <summary>Skeleton-space transform of the part, as of the last <see cref="Skeleton.UpdateWorldTransform"/>.</summary>
    public Matrix3x2 WorldTransform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The part's colour times its parents' and the skeleton's.</summary>
    public Color WorldColor
    {
        get
        {
            var c = new Color(R, G, B, A);
            for (var p = Parent; p != null; p = p.Parent) c *= new Color(p.R, p.G, p.B, p.A);
            return c * Skeleton.Color;
        }
    }

    public void SetToSetupPose()
    {
        var d = Data;
        X = d.X; Y = d.Y; Rotation = d.Rotation; ScaleX = d.ScaleX; ScaleY = d.ScaleY;
        R = d.Color.r; G = d.Color.g; B = d.Color.b; A = d.Color.a;
        AttachmentName = d.AttachmentName;
    }

    internal Matrix3x2 LocalTransform =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathUtil.Deg2Rad) * Matrix3x2.CreateTranslation(X, Y);

    /// <summary>The four corners of an image placed on this part (bottom-left, bottom-right, top-right, top-left), skeleton space.</summary>
    public Vector2[] Corners(ClipImage img)
    {
        var c = new Vector2[4];
        Corners(img, c);
        return c;
    }

    /// <summary>Writes the four corners into the span (at least four long).</summary>
    public void Corners(ClipImage img, Span<Vector2> into)
    {
        var size = img.Size;
        var x0 = -img.Pivot.X * size.X;
        var y0 = -img.Pivot.Y * size.Y;
        var m = WorldTransform;
        into[0] = Vector2.Transform(new Vector2(x0, y0), m);
        into[1] = Vector2.Transform(new Vector2(x0 + size.X, y0), m);
        into[2] = Vector2.Transform(new Vector2(x0 + size.X, y0 + size.Y), m);
        into[3] = Vector2.Transform(new Vector2(x0, y0 + size.Y), m);
    }

    public override string ToString() => Name;
}

/// <summary>
/// A posed instance of <see cref="SkeletonData"/>: its parts, the skin choosing their pictures, a colour over everything
/// and a flip. Animations pose it through <see cref="AnimationState.Apply"/>; they set only what they key, so a caller
/// that changes animation or skin may first put the parts back with <see cref="SetSlotsToSetupPose"/>.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Slots = new Slot[data.Slots.Count];
        for (var i = 0; i < Slots.Length; i++) Slots[i] = new Slot(data.Slots[i], this);
        DrawOrder = Slots.ToList();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public Slot[] Slots { get; }
    /// <summary>The order parts are drawn in (the data's order until changed).</summary>
    public List<Slot> DrawOrder { get; }
    public Skin? Skin { get; private set; }

    public float R = 1f, G = 1f, B = 1f, A = 1f;
    public float ScaleX = 1f, ScaleY = 1f;
    public float X, Y;

    public Color Color
    {
        get => new(R, G, B, A);
        set { R = value.r; G = value.g; B = value.b; A = value.a; }
    }

    public Slot? FindSlot(string slotName) => Slots.FirstOrDefault(s => s.Name == slotName);

    /// <summary>Shows a skin by name; an unknown name is logged and the current skin stays. Null or empty takes the skin off.</summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            Skin = null;
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            EngineLog.Error($"skeleton '{Data.Name}' has no skin '{skinName}'");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Shows a skin. Parts keep their attachment names; each shows the new skin's picture for its name (the default
    /// skin's when the new one lacks it). A part without an attachment gets its setup attachment when the skin has it.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        if (skin == null) return;
        foreach (var s in Slots)
            if (s.AttachmentName == null && s.Data.AttachmentName != null && skin.GetAttachment(s.Name, s.Data.AttachmentName) != null)
                s.AttachmentName = s.Data.AttachmentName;
    }

    /// <summary>Shows an attachment on a part (null hides it); false when there is no such part or picture.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var s = FindSlot(slotName);
        if (s == null) return false;
        if (attachmentName != null && Data.ResolveAttachment(Skin, slotName, attachmentName) == null) return false;
        s.AttachmentName = attachmentName;
        return true;
    }

    public ClipImage? GetAttachment(string slotName, string attachmentName) => Data.ResolveAttachment(Skin, slotName, attachmentName);

    /// <summary>Puts every part's place back to the setup pose.</summary>
    public void SetBonesToSetupPose()
    {
        foreach (var s in Slots)
        {
            var d = s.Data;
            s.X = d.X; s.Y = d.Y; s.Rotation = d.Rotation; s.ScaleX = d.ScaleX; s.ScaleY = d.ScaleY;
        }
    }

    /// <summary>Puts every part's colour, attachment and drawing order back to the setup pose.</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in Slots)
        {
            var d = s.Data;
            s.R = d.Color.r; s.G = d.Color.g; s.B = d.Color.b; s.A = d.Color.a;
            s.AttachmentName = d.AttachmentName;
        }
        DrawOrder.Clear();
        DrawOrder.AddRange(Slots);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    /// <summary>Computes every part's skeleton-space transform from the parts' places (parents first).</summary>
    public void UpdateWorldTransform()
    {
        var root = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateTranslation(X, Y);
        foreach (var s in Slots)
        {
            var parent = s.Data.Parent == null ? root : Slots[s.Data.Parent.Index].WorldTransform;
            s.WorldTransform = s.LocalTransform * parent;
        }
    }

    public override string ToString() => Data.Name;
}
