/*
 * Answers the IXiaoMiSDKImpl interface without doing any work: the void methods have empty bodies,
 * and the string methods return a literal. It holds no state, so its methods may be called in any
 * order and any number of times, before Initialize too, and null arguments do no harm because
 * nothing reads them. It raises no callback either, so code that waits for the outcome of a login
 * or a payment hears nothing from here.
 */
namespace SDK;

/// <summary>Stands in until a game installs the real SDK: it does nothing, and every answer is "".</summary>
public class XiaoMiSDKImpl_Null : IXiaoMiSDKImpl
{
    public void Initialize()
    {
    }

    public void CanTouristLogin()
    {
    }

    public void LoginCustom()
    {
    }

    public void TouristLoginForDevice()
    {
    }

    public void BindTouristLogin(string strParams)
    {
    }

    public void Login()
    {
    }

    public void LastTimeLogin()
    {
    }

    public void Iap(string strParams, string orderId)
    {
    }

    public void AddServerDistrictRole()
    {
    }

    public void OpenPrivacy(string strParams)
    {
    }

    public void OpenPrivacyDetails(string strParams)
    {
    }

    public void CustomServer(string strParams)
    {
    }

    public void UserCenter()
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

    public void ExitApp(string strParams)
    {
    }

    public void Logout()
    {
    }

    /// <summary>
    /// Like the other getters it returns a literal, so callers get a string and not null, the same
    /// one on each call.
    /// </summary>
    public string GetCurrChannel() => "";

    public string GetSubChannel() => "";

    public string GetChannelName() => "";

    public string GetDeviceInfo() => "";

    public string GetChannelConfigDescId() => "";

    public void GameBehavior(string strParams)
    {
    }

    public void SwitchAccount()
    {
    }

    public void GoOnline()
    {
    }

    public void GoOffline()
    {
    }

    public void EnableU8TouristWithUI()
    {
    }

    public void DisableU8TouristWithUI()
    {
    }

    public string GetIDFAString() => "";

    public string GetIdfvString() => "";

    public void TrackEvent(string eventCode)
    {
    }

    public string GetAdvertisingId() => "";

    public void FetchProducts(List<string> products)
    {
    }

    /// <summary>
    /// The dictionary is neither read nor kept, so the caller may go on to change or reuse it.
    /// </summary>
    public void GameBehavior(string eventName, Dictionary<string, object?> eventParams)
    {
    }

    public void LogEvent(string eventName, Dictionary<string, object?> eventParams)
    {
    }

    public string GetDinstinctId() => "";

    public string GetSessionId() => "";

    public string GetMfrs() => "";

    public string GetCurrentLanguage() => "";
}
