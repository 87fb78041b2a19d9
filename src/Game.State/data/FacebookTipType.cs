/// <summary>What the social-network notice "Tips/UIFacebookTips" tells.</summary>
public enum FacebookTipType
{
    Login_Suc = 1,
    Login_Fail = 2,
    Login_Out = 3,
}
