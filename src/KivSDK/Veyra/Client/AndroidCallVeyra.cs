using System.Text.Json;

namespace SDK;

/// <summary>Opens the envelope of each answer and hands its contents to the client's callback.</summary>
public sealed class AndroidCallVeyra
{
    private static AndroidCallVeyra? _instance;

    private AndroidCallVeyra()
    {
    }

    public static AndroidCallVeyra GetInstance() => _instance ??= new AndroidCallVeyra();

    /// <summary>Takes one answer. Any failure, the callback's included, goes to its <c>OnException</c>.</summary>
    /// <param name="result">A JSON object with the texts "modulename", "methodname" and "result".</param>
    public void CallBack(string? result)
    {
        try
        {
            Deliver(SdkJson.Parse(result));
        }
        catch (Exception failure)
        {
            Veyra.getInstance().callbackImp?.OnException(ErrorCode.NOT_INIT, failure.Message);
        }
    }

    private static void Deliver(JsonElement envelope)
    {
        string moduleName = envelope.RequireText("modulename");
        string funcName = envelope.RequireText("methodname");
        if ((moduleName, funcName) is (VeyraPlatform.MODULE_NAME, VeyraPlatform.FUNC_INIT))
        {
            // The game is told once, however often the SDK sends this answer.
            VeyraCallAndroid android = VeyraCallAndroid.getInstance();
            if (android.isReceiveInitCallBack)
            {
                return;
            }

            android.isReceiveInitCallBack = true;
            android.SetReceiveCallBack();
        }

        Veyra.getInstance().callbackImp?.OnCallBack(moduleName, funcName, envelope.RequireText("result"));
    }
}
