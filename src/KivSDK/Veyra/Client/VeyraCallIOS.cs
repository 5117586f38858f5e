/*
 * Stands in for the SDK when Veyra selects its layer on iOS, so that the game can make the same
 * requests there as on Android. No request made here leads to an answer.
 */
namespace SDK;

/// <summary>The publisher's SDK is not linked on iOS: every call does nothing and gives its default result.</summary>
public sealed class VeyraCallIOS : IVeyraCallLayer
{
    private static VeyraCallIOS? mCallIOS;

    private VeyraCallIOS()
    {
    }

    public static VeyraCallIOS getInstance() => mCallIOS ??= new VeyraCallIOS();

    /// <summary>
    /// Outside IVeyraCallLayer, and Veyra.Init does not call it: on iOS, Init keeps the callback
    /// and marks itself initialized.
    /// </summary>
    public void SetCallBack(string ObjectName)
    {
    }

    public void Invoke(string moduleName, string funcName, string paramsDic)
    {
    }

    public int InvokeInt(string moduleName, string funcName, string paramsDic) => 0;

    public bool InvokeBool(string moduleName, string funcName, string paramsDic) => false;

    public float InvokeFloat(string moduleName, string funcName, string paramsDic) => 0;

    public string InvokeString(string moduleName, string funcName, string paramsDic) => "";

    public void OpenLog(bool isShow)
    {
    }

    public void ForbidMoudle(string moduleName)
    {
    }
}
