namespace SDK;

/// <summary>Receives the answers of the publisher's SDK, on the main thread.</summary>
public interface ICallBackManager
{
    /// <summary>One answer; <paramref name="result"/> is a JSON document.</summary>
    void OnCallBack(string moduleName, string funcName, string result);

    /// <summary>A failure of the client or of <see cref="OnCallBack"/>, with an <see cref="ErrorCode"/>.</summary>
    void OnException(int code, string msg);
}
