using System.Numerics;

/// <summary>The build-time bubbles the map opens over the spots of building tasks, hides around a main cutscene and closes with its view.</summary>
public interface IBuildingBubbles
{
    /// <summary>No bubbles: the map without the task screens.</summary>
    public static readonly IBuildingBubbles None = new NoBubbles();

    /// <summary>Opens the bubble of a building task at a world position.</summary>
    void ShowBubble(int taskId, Vector3 worldPos);

    /// <summary>Closes every open bubble.</summary>
    void DestoryAllBubble();

    /// <summary>Shows or hides every open bubble.</summary>
    void SetBubbleActive(bool active);

    private sealed class NoBubbles : IBuildingBubbles
    {
        public void ShowBubble(int taskId, Vector3 worldPos) { }

        public void DestoryAllBubble() { }

        public void SetBubbleActive(bool active) { }
    }
}
