using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// What the collect activities' panels share: the round help button of the panel's top corner, the count-down to the
/// activity's end with its "Event Ended" text, and the furniture preview with the configuration's camera.
/// </summary>
public static class ActivityPanelParts
{
    /// <summary>The text shown when the count-down has run out.</summary>
    public const string EventEnded = "Event Ended";

    /// <summary>The sky-blue "?" button in the upper left corner of a panel body.</summary>
    public static Button HelpButton(RectTransform body)
    {
        var help = UIKit.Image(body, "HelpBtn", UIKit.CircleSprite, Palette.Sky, true);
        UIKit.Place(help.rectTransform, new Vector2(0, 1), new Vector2(54, -54), new Vector2(64, 64));
        var mark = UIKit.Label(help.transform, "Text", "?", 40, Color.white);
        mark.rectTransform.Stretch();
        var button = help.gameObject.AddComponent<Button>();
        button.targetGraphic = help;
        return button;
    }

    /// <summary>Counts down to <paramref name="end"/> (server time); when it runs out the end text shows "Event Ended".</summary>
    public static void CountDownToEnd(UICountDown? cutDown, Text? endText, int end)
    {
        endText?.gameObject.SetActive(false);
        if (cutDown == null) return;
        cutDown.gameObject.SetActive(true);
        cutDown.SetData(end, () =>
        {
            if (endText == null) return;
            endText.text = EventEnded;
            endText.gameObject.SetActive(true);
        }, true);
    }

    /// <summary>
    /// Pushes the furniture preview of the styles (skin group to style index) with the camera, which the
    /// configuration's CamPosSize replaces when it holds 4 numbers (position, then size).
    /// </summary>
    public static void PushPreview(Dictionary<int, int> styles, float[]? camPosSize, ref Vector3 camPos, ref float camSize)
    {
        if (camPosSize is { Length: 4 })
        {
            camPos = new Vector3(camPosSize[0], camPosSize[1], camPosSize[2]);
            camSize = camPosSize[3];
        }
        UIManager.Instance?.PushUI(UIPreviewFurniture.PanelName, styles, new KeyValuePair<Vector3, float>(camPos, camSize));
    }
}
