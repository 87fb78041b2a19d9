using Engine.Runtime;

namespace Engine.Input;

/// <summary>Switches of the touch-gesture recogniser shared by everything that recognises gestures.</summary>
public static class Gestures
{
    static Gestures()
    {
        ResetRegistry.Register("Gestures", () => uiCompatibility = false, -70);
    }

    /// <summary>Whether gestures that start over UI elements are reported (off: the UI takes those touches alone).</summary>
    public static bool uiCompatibility { get; set; }
}
