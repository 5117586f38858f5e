namespace KivLib;

public delegate void ConnectedEventHandler(object sender, HUEventArgs? e);

public delegate void DisconnectedEventHandler(object sender, DisconnectEventArgs e);

public delegate void NetMsgHandler(int msgId, byte[] msgData);
