/// <summary>
/// The heroine's costume state: the role whose costumes are managed, and the map model of the costume she wears.
/// Without any costume chosen she wears her own model, so <see cref="GetActorModel"/> answers the empty text.
/// </summary>
public class AvatarLogic
{
    /// <summary>The role whose costumes are managed: the heroine.</summary>
    public string ActiveRoleId { get; } = "1";

    /// <summary>The map model id of the saved costume of <see cref="ActiveRoleId"/>; empty while she wears her own.</summary>
    public string GetActorModel() => "";
}
