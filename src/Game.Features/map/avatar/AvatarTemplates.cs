/// <summary>The panel templates of the heroine's costumes: the costume screen and the costume list.</summary>
public static class AvatarTemplates
{
    public static void RegisterAll()
    {
        UIAvatar.RegisterTemplate();
        UISetAvatar.RegisterTemplate();
    }
}
