namespace KivLib;

/// <summary>One received frame: its message id and a copy of its payload.</summary>
public sealed record MessageData(int MsgId, byte[] MsgData);
