using System.Numerics;

namespace Game.Tests;

/// <summary>A side button on its own for a test: its slot named <c>name</c>, of the round buttons' size, with its main object.</summary>
internal static class TestSideButton
{
    public static T Make<T>(string name) where T : BaseSideButton
    {
        var slot = UIKit.Rect(name, null);
        slot.sizeDelta = new Vector2(124, 124);
        var main = UIKit.Rect("Main", slot);
        var button = slot.gameObject.AddComponent<T>();
        button.m_MainObjRectTrans = main;
        button.m_ContentRect = slot;
        return button;
    }
}
