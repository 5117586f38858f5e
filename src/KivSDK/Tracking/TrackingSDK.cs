namespace SDK;

/// <summary>The calls that a game makes for a tracking SDK. None is linked, so they do nothing.</summary>
public class TrackingSDK : KivSingleton<TrackingSDK>
{
    public void Login(string strParams)
    {
    }

    public void Logout(string strParams)
    {
    }

    public void Register(string strParams)
    {
    }

    public void IAP(string strParams)
    {
    }

    public void EnterGame(string strParams)
    {
    }

    public void CreateRole(string strParams)
    {
    }

    public void UpgradeRole(string strParams)
    {
    }

    public void ExitRole(string strParams)
    {
    }

    public void SetEvent(string strParams)
    {
    }
}
