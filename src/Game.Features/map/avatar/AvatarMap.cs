/// <summary>The costume state's view of the home map: the map facade's model change and character visibility.</summary>
public sealed class AvatarMap : IAvatarMap
{
    public void ChangeModelAndSetReadyState(string actorId, string modelId) => MapManager.ChangeModelAndSetReadyState(actorId, modelId);

    public void SetActorsActive(bool active) => MapManager.SetActorsActive(active);
}
