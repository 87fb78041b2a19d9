using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;

namespace Engine.Animation;

/// <summary>
/// A picture a part can show: pixels made in code (RGBA, top row first) or an existing sprite. Its size in skeleton
/// units is its pixel size times <see cref="PixelSize"/>; the pivot (normalised, (0.5, 0) is the bottom centre) sits on
/// the part's origin.
/// </summary>
[ShareOnCopy]
public sealed class ClipImage
{
    public ClipImage(string name, int width, int height, byte[] rgba, float pixelSize = 1f, Vector2? pivot = null)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"the pixels of image '{name}' do not match its size {width}x{height}");
        Name = name ?? "";
        Width = width;
        Height = height;
        Rgba = rgba;
        PixelSize = pixelSize > 0 ? pixelSize : 1f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>An image over an existing sprite (its pixels per unit give the size: one skeleton unit per sprite pixel).</summary>
    public ClipImage(string name, Sprite sprite, float pixelSize = 1f)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Name = name ?? "";
        Sprite = sprite;
        Width = Math.Max(1, (int)MathF.Round(sprite.rect.width));
        Height = Math.Max(1, (int)MathF.Round(sprite.rect.height));
        PixelSize = pixelSize > 0 ? pixelSize : 1f;
        Pivot = new Vector2(sprite.pivot.X / Math.Max(1f, sprite.rect.width), sprite.pivot.Y / Math.Max(1f, sprite.rect.height));
    }

    private ClipImage(ClipImage source, Vector2 pivot)
    {
        Name = source.Name;
        Sprite = source.Sprite;
        Rgba = source.Rgba;
        Width = source.Width;
        Height = source.Height;
        PixelSize = source.PixelSize;
        Pivot = pivot;
    }

    /// <summary>The same picture placed on another pivot (normalised).</summary>
    public ClipImage WithPivot(Vector2 pivot) => new(this, pivot);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixels made in code (null for an image over a sprite).</summary>
    public byte[]? Rgba { get; }
    /// <summary>An existing sprite shown instead of pixels.</summary>
    public Sprite? Sprite { get; }
    public float PixelSize { get; }
    public Vector2 Pivot { get; }
    public Vector2 Size => new(Width * PixelSize, Height * PixelSize);

    public override string ToString() => Name;
}

/// <summary>The setup of a part: where it sits (relative to its parent part), its colour and the attachment it shows.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, SlotData? parent)
    {
        Index = index;
        Name = name;
        Parent = parent;
    }

    public int Index { get; }
    public string Name { get; }
    public SlotData? Parent { get; }
    public float X, Y, Rotation;
    public float ScaleX = 1f, ScaleY = 1f;
    public Color Color = Color.white;
    /// <summary>The attachment shown in the setup pose (null for none).</summary>
    public string? AttachmentName;

    public override string ToString() => Name;
}

/// <summary>A named set of pictures: which image each attachment name shows ("slot/attachment" keys win over plain ones).</summary>
public sealed class Skin
{
    private readonly Dictionary<string, ClipImage> _images = new(StringComparer.Ordinal);

    public Skin(string name) { Name = name ?? ""; }

    public string Name { get; }
    public IReadOnlyDictionary<string, ClipImage> Images => _images;

    public void SetAttachment(string attachmentName, ClipImage image, string? slotName = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        _images[slotName == null ? attachmentName : slotName + "/" + attachmentName] = image;
    }

    public ClipImage? GetAttachment(string slotName, string attachmentName)
    {
        // the "slot/attachment" key is looked up without making its text (a pose is drawn every frame)
        var length = slotName.Length + 1 + attachmentName.Length;
        var key = length <= 256 ? stackalloc char[length] : new char[length];
        slotName.AsSpan().CopyTo(key);
        key[slotName.Length] = '/';
        attachmentName.AsSpan().CopyTo(key[(slotName.Length + 1)..]);
        if (_images.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var i)) return i;
        return _images.TryGetValue(attachmentName, out i) ? i : null;
    }

    public override string ToString() => Name;
}

/// <summary>A named event keyed in animations, with its default values.</summary>
public sealed class ClipEventData
{
    public ClipEventData(string name) { Name = name ?? ""; }
    public string Name { get; }
    public int Int;
    public float Float;
    public string String = "";
    public override string ToString() => Name;
}

/// <summary>One firing of a keyed event: its data, the time it was keyed at and its values.</summary>
public sealed class ClipEvent
{
    public ClipEvent(float time, ClipEventData data)
    {
        Time = time;
        Data = data ?? throw new ArgumentNullException(nameof(data));
        Int = data.Int;
        Float = data.Float;
        String = data.String;
    }

    public ClipEventData Data { get; }
    public string Name => Data.Name;
    public float Time { get; }
    public int Int;
    public float Float;
    public string String;
    public override string ToString() => Name;
}

public enum TimelineProperty { Translate, Rotate, Scale, Color, Attachment }

/// <summary>Keys of one property of one part. Values hold up to four numbers (x, y / angle / sx, sy / r, g, b, a).</summary>
public sealed class ClipTimeline
{
    public ClipTimeline(int slotIndex, TimelineProperty property, bool stepped = false)
    {
        SlotIndex = slotIndex;
        Property = property;
        Stepped = stepped;
    }

    public int SlotIndex { get; }
    public TimelineProperty Property { get; }
    /// <summary>Each value holds until the next key instead of moving toward it.</summary>
    public bool Stepped { get; }
    public readonly List<float> Times = new();
    public readonly List<Vector4> Values = new();
    /// <summary>For attachment keys: the attachment name per key (null hides the part).</summary>
    public readonly List<string?> Names = new();

    public void AddKey(float time, Vector4 value)
    {
        var i = Insert(time);
        Values.Insert(i, value);
        Names.Insert(i, null);
    }

    public void AddKey(float time, string? attachment)
    {
        var i = Insert(time);
        Values.Insert(i, default);
        Names.Insert(i, attachment);
    }

    private int Insert(float time)
    {
        var i = Times.Count;
        while (i > 0 && Times[i - 1] > time) i--;
        Times.Insert(i, time);
        return i;
    }

    public float Duration => Times.Count == 0 ? 0f : Times[^1];

    /// <summary>The index of the last key at or before the time; -1 before the first key.</summary>
    public int KeyAt(float time)
    {
        var k = -1;
        for (var i = 0; i < Times.Count; i++)
        {
            if (Times[i] > time + 1e-6f) break;
            k = i;
        }
        return k;
    }

    public Vector4 Evaluate(float time)
    {
        if (Values.Count == 0) return default;
        var k = KeyAt(time);
        if (k < 0) return Values[0];
        if (k >= Values.Count - 1 || Stepped) return Values[k];
        var span = Times[k + 1] - Times[k];
        var t = span <= 1e-9f ? 1f : Math.Clamp((time - Times[k]) / span, 0f, 1f);
        return Vector4.Lerp(Values[k], Values[k + 1], t);
    }
}

/// <summary>A named animation of a skeleton: its length, the keys of its parts and its keyed events.</summary>
public sealed class ClipAnimation
{
    public ClipAnimation(string name, float duration)
    {
        Name = name ?? "";
        Duration = Math.Max(0f, duration);
    }

    public string Name { get; }
    /// <summary>Seconds from start to end; <see cref="AnimationState"/> reports completion after exactly this time.</summary>
    public float Duration { get; set; }
    public readonly List<ClipTimeline> Timelines = new();
    public readonly List<ClipEvent> Events = new();

    /// <summary>An animation of keyed lines: for each, the part's index, the property and its keys (time, value) in order.</summary>
    public static ClipAnimation FromKeys(string name, float duration, params (int slot, TimelineProperty property, (float t, Vector4 v)[] keys)[] lines)
    {
        var a = new ClipAnimation(name, duration);
        foreach (var (slot, property, keys) in lines)
        {
            var tl = new ClipTimeline(slot, property);
            foreach (var (t, v) in keys) tl.AddKey(t, v);
            a.Timelines.Add(tl);
        }
        return a;
    }

    public override string ToString() => Name;
}

/// <summary>
/// What a sprite-clip skeleton is made of: parts (slots) in drawing order, each with an optional parent part, the images
/// they can show, skins (named sets of images per attachment name), events and animations. Shared by every skeleton
/// built from it.
/// </summary>
[ShareOnCopy]
public sealed class SkeletonData
{
    public SkeletonData(string name) { Name = name ?? ""; }

    public string Name { get; set; }
    /// <summary>The world units per skeleton unit its descriptor asks for (assets start with it).</summary>
    public float Scale = 0.01f;
    public readonly List<SlotData> Slots = new();
    public readonly Dictionary<string, ClipImage> Images = new(StringComparer.Ordinal);
    public readonly List<Skin> Skins = new();
    public readonly List<ClipEventData> Events = new();
    public readonly List<ClipAnimation> Animations = new();

    /// <summary>The skin used for attachments the current skin lacks ("default"), or null.</summary>
    public Skin? DefaultSkin => FindSkin("default");

    /// <summary>The box the setup pose covers, in skeleton units (for fitting a UI rect).</summary>
    public Vector2 BoundsMin, BoundsMax;

    public SlotData AddSlot(string name, SlotData? parent = null)
    {
        if (FindSlot(name) != null) throw new ArgumentException($"skeleton '{Name}' already has a part '{name}'");
        var s = new SlotData(Slots.Count, name, parent);
        Slots.Add(s);
        return s;
    }

    public Skin AddSkin(string name)
    {
        var s = FindSkin(name);
        if (s != null) return s;
        s = new Skin(name);
        Skins.Add(s);
        return s;
    }

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);
    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);
    public ClipAnimation? FindAnimation(string name) => Animations.FirstOrDefault(a => a.Name == name);
    public ClipEventData? FindEvent(string name) => Events.FirstOrDefault(e => e.Name == name);

    /// <summary>The image an attachment name shows with a skin: the skin's, else the default skin's, else the image of that name.</summary>
    public ClipImage? ResolveAttachment(Skin? skin, string slotName, string? attachmentName)
    {
        if (string.IsNullOrEmpty(attachmentName)) return null;
        return skin?.GetAttachment(slotName, attachmentName)
               ?? DefaultSkin?.GetAttachment(slotName, attachmentName)
               ?? (Images.TryGetValue(attachmentName, out var i) ? i : null);
    }

    /// <summary>Recomputes <see cref="BoundsMin"/> and <see cref="BoundsMax"/> from the setup pose with the default skin.</summary>
    public void ComputeBounds()
    {
        var sk = new Skeleton(this);
        sk.UpdateWorldTransform();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var slot in sk.Slots)
        {
            var img = slot.Attachment;
            if (img == null) continue;
            foreach (var c in slot.Corners(img))
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
        }
        if (min.X > max.X) { min = Vector2.Zero; max = Vector2.Zero; }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => Name;
}
