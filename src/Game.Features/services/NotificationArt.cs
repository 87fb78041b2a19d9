using Engine.Rendering;

/// <summary>The notification bell drawn by the UI kit, for the permission prompt and the in-window notice.</summary>
public static class NotificationArt
{
    /// <summary>A bell of <paramref name="fill"/>: a knob, a dome widening to its rim, and the clapper under it.</summary>
    public static Sprite Bell(Color fill) => UIKit.Shape("ui bell " + fill, 48, 52, (x, y) =>
    {
        float Sq(float v) => v * v;
        if (Sq(x - 24) + Sq(y - 5) <= 25) return fill;
        if (y >= 10 && y <= 15 && MathF.Abs(x - 24) <= 20) return fill;
        if (y > 15 && y <= 44)
        {
            var half = 8 + 11 * MathF.Pow((44 - y) / 29f, 0.7f);
            if (MathF.Abs(x - 24) <= half) return fill;
        }
        if (Sq(x - 24) + Sq(y - 46) <= 16) return fill;
        return Color.clear;
    });
}
