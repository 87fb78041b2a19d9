using EngineCore;
using Engine.Runtime;

/// <summary>The game's static hooks (null-safe callback holders), grouped by what they announce.</summary>
public static class GameEvents
{
    /// <summary>The two hooks around a scene change.</summary>
    public static class LoadingEvents
    {
        /// <summary>A scene change with a transition of its own begins; the argument is the target scene's name.</summary>
        public static SafeAction<string> StartLoadingSceneEvent;

        /// <summary>The map view has finished loading.</summary>
        public static SafeAction EndLoadingSceneEvent;

        static LoadingEvents()
        {
            ResetRegistry.Register("GameEvents.LoadingEvents", () =>
            {
                StartLoadingSceneEvent = default;
                EndLoadingSceneEvent = default;
            }, 5);
        }
    }

    /// <summary>The map camera's announcements.</summary>
    public static class CameraEvents
    {
        /// <summary>The map camera's size was set at once; the argument is its new orthographic size, screen factor included.</summary>
        public static SafeAction<float> OnMainCameraSizeChangedEvent;

        static CameraEvents()
        {
            ResetRegistry.Register("GameEvents.CameraEvents", () => OnMainCameraSizeChangedEvent = default, 5);
        }
    }
}
