using KivEngine;

namespace SDK;

/// <summary>Receives the "CallBack" messages of the publisher's SDK on the entry object.</summary>
public class Veyra_BindCallBack : Component
{
    public void CallBack(string? msg)
    {
        VeyraLog.Log("veyra call back:", msg);
        AndroidCallVeyra.GetInstance().CallBack(msg);
    }
}
