namespace SDK;

/// <summary>One platform's way into the publisher's SDK. The parameters are a JSON object, or "" for none.</summary>
internal interface IVeyraCallLayer
{
    void Invoke(string moduleName, string funcName, string paramsDic);

    int InvokeInt(string moduleName, string funcName, string paramsDic);

    bool InvokeBool(string moduleName, string funcName, string paramsDic);

    float InvokeFloat(string moduleName, string funcName, string paramsDic);

    string InvokeString(string moduleName, string funcName, string paramsDic);

    void OpenLog(bool isShow);

    void ForbidMoudle(string moduleName);
}
