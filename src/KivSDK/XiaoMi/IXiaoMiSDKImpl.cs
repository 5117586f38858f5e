namespace SDK;

/// <summary>What <see cref="XiaoMiSDKBridge"/> forwards to. The implementation gives the texts their meaning.</summary>
public interface IXiaoMiSDKImpl
{
    void Initialize();

    void CanTouristLogin();

    void LoginCustom();

    void TouristLoginForDevice();

    void BindTouristLogin(string strParams);

    void Login();

    void LastTimeLogin();

    /// <summary>Starts a payment.</summary>
    void Iap(string strParams, string orderId);

    void AddServerDistrictRole();

    void OpenPrivacy(string strParams);

    void OpenPrivacyDetails(string strParams);

    /// <summary>Opens the customer service page.</summary>
    void CustomServer(string strParams);

    void UserCenter();

    void EnterGame(string strParams);

    void CreateRole(string strParams);

    void UpgradeRole(string strParams);

    void ExitRole(string strParams);

    void ExitApp(string strParams);

    void Logout();

    string GetCurrChannel();

    string GetSubChannel();

    string GetChannelName();

    string GetDeviceInfo();

    string GetChannelConfigDescId();

    /// <summary>Reports an action of the player, given as a JSON object.</summary>
    void GameBehavior(string strParams);

    void SwitchAccount();

    void GoOnline();

    void GoOffline();

    void EnableU8TouristWithUI();

    void DisableU8TouristWithUI();

    string GetIDFAString();

    string GetIdfvString();

    void TrackEvent(string eventCode);

    string GetAdvertisingId();

    /// <summary>Asks for the details of the products with these ids.</summary>
    void FetchProducts(List<string> products);

    /// <summary>Reports an action of the player as a named event.</summary>
    void GameBehavior(string eventName, Dictionary<string, object?> eventParams);

    void LogEvent(string eventName, Dictionary<string, object?> eventParams);

    string GetDinstinctId();

    string GetSessionId();

    string GetMfrs();

    string GetCurrentLanguage();
}
