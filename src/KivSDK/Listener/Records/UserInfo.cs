namespace SDK;

/// <summary>The account that a login, a binding or an account switch ended in.</summary>
public class UserInfo : ErrorMsg
{
    public string uid = "";
    public string userName = "";

    /// <summary>The proof of the login for the game's server. It is a secret: keep it out of every log.</summary>
    public string token = "";

    public bool isTouristAccount;
}
