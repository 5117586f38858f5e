using Google.Protobuf;
using KivEngine;
using KivLib;

namespace KivApp;

// The first phase: asking the resource server where the content lives.
public sealed partial class UpdateManager
{
    private const int PrimaryRootPriority = 100;
    private const int VersionedSettingsRootPriority = 50;
    private const int SettingsRootPriority = 0;

    // The client's receive thread writes it too.
    private volatile EConnectStatus m_ConnectStatus;

    /// <summary>The socket client, for as long as the handshake lasts.</summary>
    public NetworkSystem? ResourceServerNetwork { get; private set; }

    /// <summary>The content root that the resource server named.</summary>
    public string? ServerPrimaryUrl { get; private set; }

    /// <summary>The resource version that the resource server named.</summary>
    public string? ServerResVersion { get; private set; }

    /// <summary>Decides nothing but a line in the log.</summary>
    public bool WaitSDKCallbackBeforeConnectServer { get; set; }

    /// <summary>The handshake's step of one frame.</summary>
    public void ProcessConnectResServer()
    {
        switch (m_CurrentState, m_ConnectStatus)
        {
            case (EState.Prepare, _) when !m_bIsSetUp:
                StopWithError();
                break;
            case (EState.Prepare, _):
                BeginHandshake();
                break;
            case (EState.Processing, EConnectStatus.Connected):
                AskForContentRoot();
                break;
            case (EState.Processing or EState.PostProcess, EConnectStatus.Disconnected):
                StopWithError(ConnectionErrorCode);
                break;
            case (EState.Finish, _):
                Enter(EPhaseType.AppVersion);
                CloseResourceServer();
                break;
        }

        UpdateResourceServer();
    }

    /// <summary>Starts to connect a new client to the login server that the settings choose.</summary>
    public void ConnectToResourceServer()
    {
        CloseResourceServer();
        m_ConnectStatus = EConnectStatus.BeginConnect;
        if (GameSettings.GetInstance() is not { } settings)
        {
            m_ConnectStatus = EConnectStatus.Disconnected;
            return;
        }

        NetworkSystem client = ResourceServerNetwork = new NetworkSystem();
        GameSettings.ServerURL server = settings.GetLoginServerURL();
        EngineLog.Log($"UpdateManager.ConnectToResourceServer URL: {server.IPAddress}:{server.Port}");
        client.Init(server.IPAddress, server.Port);
        client.OnConnected += (_, _) => OnResourceServerConnected();
        client.OnDisconnected += (_, _) => OnResourceServerLost(client);
        client.OnReceiveTimeout = (_, _) => OnResourceServerLost(client);
        client.OnMessage += OnResourceServerMessage;
        KivLogger.Log($"开始连接资源服务器: {settings.URL_LoginServer}:{settings.URL_LoginServer_Port}");

        // A connect that cannot start says so from inside the call.
        m_ConnectStatus = EConnectStatus.Connecting;
        client.Connect();
    }

    /// <summary>Steps the socket client, if there is one.</summary>
    public void UpdateResourceServer() => ResourceServerNetwork?.Update();

    public void CloseResourceServer()
    {
        ResourceServerNetwork?.Close();
        ResourceServerNetwork = null;
    }

    /// <summary>Adds the addresses that follow from a reply's strings: a content root, then a version.</summary>
    public void RefreshServerUrl(string[] msgs)
    {
        if (msgs is [string root, ..])
        {
            // No root at all must not turn into one that is only the suffix.
            ServerPrimaryUrl = Engine.Platform == PlatformKind.IOS && root.Length > 0 ? $"{root}_iOS" : root;
        }

        if (msgs is [_, string version, ..])
        {
            ServerResVersion = version;
        }

        if (!string.IsNullOrEmpty(ServerPrimaryUrl))
        {
            ServerAddresses.Add(new ServerAddress(ServerPrimaryUrl, ServerResVersion, PrimaryRootPriority));
        }

        if (!string.IsNullOrEmpty(ServerPrimaryUrl) || !string.IsNullOrEmpty(ServerResVersion))
        {
            ServerAddresses.Add(new ServerAddress(m_strServerUrl, ServerResVersion, VersionedSettingsRootPriority));
        }
    }

    private static ResReqResourseMsg? ParseReply(byte[] payload)
    {
        try
        {
            return ResReqResourseMsg.Parser.ParseFrom(payload);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }

    // The roots of an earlier reply would tie with those of the next, which may come from another server.
    private void PrepareHandshake()
    {
        ServerPrimaryUrl = ServerResVersion = null;
        ServerAddresses = new ServerAddressGroup();
        ServerAddresses.Add(new ServerAddress(m_strServerUrl, null, SettingsRootPriority));
        Enter(EPhaseType.ConnectResServer);
    }

    private void BeginHandshake()
    {
        if (!WaitSDKCallbackBeforeConnectServer)
        {
            EngineLog.Log("UpdateManager.PrepareConnectResServer:direct district");
        }

        m_CurrentState = EState.Processing;
        ConnectToResourceServer();
    }

    private void AskForContentRoot()
    {
        ResourceServerNetwork?.SendMsg((int)MsgId.EMsgToLsfromCsReqResourceMsg, new ReqNull());
        KivLogger.Log($"向资源服务器发送消息: {MsgId.EMsgToLsfromCsReqResourceMsg}");
        m_CurrentState = EState.PostProcess;
    }

    private void OnResourceServerConnected()
    {
        m_ConnectStatus = EConnectStatus.Connected;
        KivLogger.Log("资源服务器建立连接");
    }

    private void OnResourceServerLost(NetworkSystem client)
    {
        if (client == ResourceServerNetwork)
        {
            m_ConnectStatus = EConnectStatus.Disconnected;
            KivLogger.Log("资源服务器断开连接");
        }
    }

    private void OnResourceServerMessage(int msgId, byte[] payload)
    {
        KivLogger.Log($"收到消息: {msgId}");
        if (msgId != (int)MsgId.EMsgToCsfromLsReqResourseMsg)
        {
            return;
        }

        ResReqResourseMsg? reply = ParseReply(payload);
        if (reply?.ReqStatus is not { } status)
        {
            StopWithError("The resource server's reply is damaged or has no status.");
        }
        else if (status.RcCode != 0)
        {
            KivLogger.LogError($"获取服务器更新配置失败:{status.ErrorInfo}");
            Report(UpdateStatus.ERROR_OCCUR);
            Stop();
        }
        else
        {
            KivLogger.Log("成功获取服务器更新配置");
            RefreshServerUrl([.. reply.ResResourseMsg]);
            m_CurrentState = EState.Finish;
        }
    }
}
