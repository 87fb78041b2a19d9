/// <summary>The task model's mails: a task with a task mail adds that local mail when it ends or is bought.</summary>
public partial class TaskInfo
{
    private static partial void SendTaskMail(int mailId) => MailLogic.AddNewMail(mailId);
}
