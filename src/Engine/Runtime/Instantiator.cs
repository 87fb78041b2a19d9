namespace Engine.Runtime;

/// <summary>Deep copies of object trees.</summary>
internal static class Instantiator
{
    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => throw new NotImplementedException("Instantiate is not available yet");
}
