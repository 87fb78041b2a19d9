namespace Engine.Animation;

/// <summary>Sample sprite-clip art in the game's palette, drawn as pixel rows (used by the gallery and the benchmark).</summary>
public static class SampleClips
{
    /// <summary>
    /// A chick that idles (breathing, blinking) and hops (squash, stretch, flapping, a "land" event when its feet touch
    /// down); skins "default" (gold) and "sky" (blue).
    /// </summary>
    public const string ChickJson = """
    {
      "name": "chick",
      "scale": 0.01,
      "images": {
        "shadow": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B50"},
                    "rows": ["..wwwwwwww..", "wwwwwwwwwwww", "..wwwwwwww.."] },
        "feet":   { "pixel": 5, "pivot": [0.5, 0], "palette": {"o":"#F26B5B"}, "rows": ["..o..o..", ".oo..oo."] },
        "body": { "pixel": 5, "pivot": [0.5, 0], "palette": {"w":"#5A3E2B","g":"#F7B733","c":"#FFFFFF"},
                    "rows": [".....wwwwww.....", "...wwggggggww...", "..wggggggggggw..", ".wggggggggggggw.",
                             "wggggggggggggggw", "wggggggggggggggw", "wgggggggggggcggw", "wggggggggggcccgw",
                             "wgggggggggccccgw", ".wggggggggcccgw.", "..wggggggggggw..", "...wwggggggww...",
                             ".....wwwwww....."] },
        "body_sky": { "pixel": 5, "pivot": [0.5, 0], "palette": {"w":"#5A3E2B","g":"#4FA3E0","c":"#FFFFFF"},
                    "rows": [".....wwwwww.....", "...wwggggggww...", "..wggggggggggw..", ".wggggggggggggw.",
                             "wggggggggggggggw", "wggggggggggggggw", "wgggggggggggcggw", "wggggggggggcccgw",
                             "wgggggggggccccgw", ".wggggggggcccgw.", "..wggggggggggw..", "...wwggggggww...",
                             ".....wwwwww....."] },
        "wing_up": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B","g":"#F7B733"}, "rows": ["wwwwww.", ".wggggw", "..wgggw", "...www."] },
        "wing_down": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B","g":"#F7B733"}, "rows": ["...www.", "..wgggw", ".wggggw", "wwwwww."] },
        "wing_up_sky": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B","g":"#4FA3E0"}, "rows": ["wwwwww.", ".wggggw", "..wgggw", "...www."] },
        "wing_down_sky": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B","g":"#4FA3E0"}, "rows": ["...www.", "..wgggw", ".wggggw", "wwwwww."] },
        "eye_open":   { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B","c":"#FFFFFF"}, "rows": ["cw", "ww"] },
        "eye_closed": { "pixel": 5, "pivot": [0.5, 0.5], "palette": {"w":"#5A3E2B"}, "rows": ["..", "ww"] },
        "beak": { "pixel": 5, "pivot": [0, 0.5], "palette": {"o":"#F26B5B"}, "rows": ["ooo", "oo."] }
      },
      "slots": [
        { "name": "shadow", "attachment": "shadow" },
        { "name": "feet", "attachment": "feet" },
        { "name": "body", "attachment": "body", "y": 10 },
        { "name": "wing", "parent": "body", "attachment": "wing_down", "x": -12, "y": 27 },
        { "name": "eye", "parent": "body", "attachment": "eye_open", "x": 17, "y": 45 },
        { "name": "beak", "parent": "body", "attachment": "beak", "x": 38, "y": 32 }
      ],
      "skins": {
        "default": {},
        "sky": { "body": "body_sky", "wing_up": "wing_up_sky", "wing_down": "wing_down_sky" }
      },
      "events": [ "land" ],
      "animations": {
        "idle": { "duration": 1.2,
          "slots": {
            "body": { "scale": [[0,1,1],[0.6,1.04,0.96],[1.2,1,1]] },
            "eye": { "attachment": [[0,"eye_open"],[1.0,"eye_closed"],[1.1,"eye_open"]] },
            "wing": { "attachment": [[0,"wing_down"]] }
          } },
        "hop": { "duration": 0.8,
          "frames": { "slot": "wing", "fps": 10, "keys": ["wing_down","wing_up","wing_down","wing_up","wing_down","wing_up","wing_down","wing_down"] },
          "slots": {
            "body": { "translate": [[0,0,10],[0.1,0,10],[0.2,0,26.7],[0.3,0,36.7],[0.4,0,40],[0.5,0,36.7],[0.6,0,26.7],[0.7,0,10],[0.8,0,10]],
                      "scale": [[0,1.12,0.86],[0.1,0.95,1.08],[0.4,1,1],[0.7,1.14,0.84],[0.8,1,1]] },
            "feet": { "translate": [[0,0,0],[0.1,0,0],[0.2,0,16.7],[0.3,0,26.7],[0.4,0,30],[0.5,0,26.7],[0.6,0,16.7],[0.7,0,0],[0.8,0,0]] },
            "shadow": { "scale": [[0,1,1],[0.1,1,1],[0.4,0.6,0.6],[0.7,1,1]] },
            "eye": { "attachment": [[0,"eye_open"],[0.7,"eye_closed"],[0.78,"eye_open"]] }
          },
          "events": [[0.7, "land"]] }
      }
    }
    """;

    /// <summary>A new asset of the chick (each call reads the descriptor again).</summary>
    public static SkeletonDataAsset Chick() =>
        SkeletonDataAsset.CreateFromJson(ChickJson, "chick") ?? throw new InvalidOperationException("the sample chick does not read");
}
