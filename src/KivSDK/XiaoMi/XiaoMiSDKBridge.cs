namespace SDK;

/// <summary>The game's access to the Xiaomi channel. Results and failures are those of its implementation.</summary>
public class XiaoMiSDKBridge
{
    private static XiaoMiSDKBridge? ms_Instance;

    public static XiaoMiSDKBridge Instance => ms_Instance ??= new XiaoMiSDKBridge();

    /// <summary>Takes every call. It does nothing until the game installs its own.</summary>
    public IXiaoMiSDKImpl Impl { get; set; } = new XiaoMiSDKImpl_Null();

    public void Initialize() => Impl.Initialize();

    public void CanTouristLogin() => Impl.CanTouristLogin();

    public void LoginCustom() => Impl.LoginCustom();

    public void TouristLoginForDevice() => Impl.TouristLoginForDevice();

    public void BindTouristLogin(string strParams) => Impl.BindTouristLogin(strParams);

    public void Login() => Impl.Login();

    public void LastTimeLogin() => Impl.LastTimeLogin();

    /// <summary>Starts a payment.</summary>
    public void Iap(string strParams, string orderId) => Impl.Iap(strParams, orderId);

    public void AddServerDistrictRole() => Impl.AddServerDistrictRole();

    public void OpenPrivacy(string strParams) => Impl.OpenPrivacy(strParams);

    public void OpenPrivacyDetails(string strParams) => Impl.OpenPrivacyDetails(strParams);

    /// <summary>Opens the customer service page.</summary>
    public void CustomServer(string strParams) => Impl.CustomServer(strParams);

    public void UserCenter() => Impl.UserCenter();

    public void EnterGame(string strParams) => Impl.EnterGame(strParams);

    public void CreateRole(string strParams) => Impl.CreateRole(strParams);

    public void UpgradeRole(string strParams) => Impl.UpgradeRole(strParams);

    public void ExitRole(string strParams) => Impl.ExitRole(strParams);

    public void ExitApp(string strParams) => Impl.ExitApp(strParams);

    public void Logout() => Impl.Logout();

    public string GetCurrChannel() => Impl.GetCurrChannel();

    public string GetSubChannel() => Impl.GetSubChannel();

    public string GetChannelName() => Impl.GetChannelName();

    public string GetDeviceInfo() => Impl.GetDeviceInfo();

    public string GetChannelConfigDescId() => Impl.GetChannelConfigDescId();

    /// <summary>Reports an action of the player, given as a JSON object.</summary>
    public void GameBehavior(string jsonParams) => Impl.GameBehavior(jsonParams);

    /// <summary>Reports an action of the player as a JSON object of these five texts.</summary>
    public void GameBehavior(string tip, string gameVer, string gameUserId, string serverId, string actionVaule) =>
        GameBehavior(SdkJson.Write(new { tip, gameVer, gameUserId, serverId, actionValue = actionVaule }));

    public void SwitchAccount() => Impl.SwitchAccount();

    public void GoOnline() => Impl.GoOnline();

    public void GoOffline() => Impl.GoOffline();

    public void EnableU8TouristWithUI() => Impl.EnableU8TouristWithUI();

    public void DisableU8TouristWithUI() => Impl.DisableU8TouristWithUI();

    public string GetIDFAString() => Impl.GetIDFAString();

    public string GetIdfvString() => Impl.GetIdfvString();

    public void TrackEvent(string eventCode) => Impl.TrackEvent(eventCode);

    public string GetAdvertisingId() => Impl.GetAdvertisingId();

    /// <summary>Asks for the details of the products with these ids.</summary>
    public void FetchProducts(List<string> products) => Impl.FetchProducts(products);

    /// <summary>Reports an action of the player as a named event.</summary>
    public void GameBehavior(string eventName, Dictionary<string, object?> eventParams) =>
        Impl.GameBehavior(eventName, eventParams);

    public void LogEvent(string eventName, Dictionary<string, object?> eventParams) =>
        Impl.LogEvent(eventName, eventParams);

    public string GetDinstinctId() => Impl.GetDinstinctId();

    public string GetSessionId() => Impl.GetSessionId();

    public string GetMfrs() => Impl.GetMfrs();

    public string GetCurrentLanguage() => Impl.GetCurrentLanguage();
}
