/*
 * Builds the activity play screen on top of the shared word screen and adds two pictures to its
 * background, a web near the upper right corner and a spider below it. BuildActivityPlay keeps
 * both in the UIActivityPlay component, which switches them off for a daily challenge. The two
 * sprite methods draw their shapes pixel by pixel.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.UI;
using static PlayTemplates;

/// <summary>The activity levels' play screen: the word screen with its decorations, a spider hanging on its web.</summary>
public static class ActivityPlayTemplate
{
    internal static GameObject BuildActivityPlay(TemplateDescriptor d)
    {
        var go = PlayScreenTemplate.BuildPlay<UIActivityPlay>(LevelManager.ActivityPlayPanel, d);
        var play = go.GetComponent<UIActivityPlay>()!;
        var back = go.transform.Find("BackGround")!;
        var web = UIKit.Image(back, "zhizhuwang", Art("SpiderWeb", SpiderWebSprite), Color.white);
        UIKit.Place(web.rectTransform, new Vector2(1, 1), new Vector2(-70, -200), new Vector2(140, 140));
        play.zhizhuwang = web;
        var spider = UIKit.Image(back, "zhizhu", Art("Spider", SpiderSprite), Color.white);
        UIKit.Place(spider.rectTransform, new Vector2(1, 1), new Vector2(-60, -300), new Vector2(56, 56));
        play.zhizhu = spider;
        return go;
    }

    private static Sprite SpiderWebSprite() => UIKit.Shape("play spider web", 128, 128, (x, y) =>
    {
        // rings and spokes from the upper right corner
        var dx = 128 - x;
        var dy = 128 - y;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var a = MathF.Atan2(dy, dx);
        // The quarter turn is cut into five steps, so spokes fall at 0, 18, 36, 54, 72 and 90
        // degrees; a pixel belongs to one when it lies within 0.04 of a step, about 0.7 degrees.
        var spoke = Math.Abs((a / (MathF.PI / 2) * 5) % 1 - 0.5f) > 0.46f;
        var ring = r < 124 && Math.Abs(r % 30 - 15) > 13.6f;
        return r < 124 && (spoke || ring) ? new Color(1, 1, 1, 0.75f) : Color.clear;
    });

    private static Sprite SpiderSprite() => UIKit.Shape("play spider", 64, 64, (x, y) =>
    {
        var body = Sq(x - 32) + Sq(y - 28) < 14 * 14 || Sq(x - 32) + Sq(y - 44) < 9 * 9;
        var leg = false;
        foreach (var s in new[] { -1f, 1f })
            for (var k = 0; k < 4; k++)
            {
                var ly = 20 + k * 6;
                var lx = 32 + s * (14 + (y - ly) * 0.2f);
                if (Math.Abs(y - ly - (Math.Abs(x - 32) - 12) * 0.35f) < 1.6f && Math.Abs(x - 32) is > 10 and < 30) leg = true;
                _ = lx;
            }
        // The thread is tested first, so it stays visible where the upper circle, which reaches y
        // = 53, overlaps it.
        if (y > 50 && Math.Abs(x - 32) < 1) return new Color(1, 1, 1, 0.8f);
        return body || leg ? Palette.Wood : Color.clear;
    });
}
