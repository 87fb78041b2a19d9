/// <summary>The player's mailbox.</summary>
public static class MailLogic
{
    /// <summary>The ids of the server mails the player already holds.</summary>
    public static List<int> GetAllServerMailId() => new();
}
